using Engine;
using static Ulvenca.Utils.UI.TemplateParts;

namespace Ulvenca.Utils.UI;

/// The templates of the standard windows, registered under the windows folder; the top of the
/// stack calls Register once, before the windows manager starts.
public static class StandardWindowTemplates
{
    public const string Folder = "Windows/";

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(Folder + nameof(PopUpWindow), BuildPopUpWindow);
        resources.RegisterTemplate(Folder + nameof(PopUpMessage), BuildPopUpMessage);
        resources.RegisterTemplate(Folder + nameof(DialogWindow), BuildDialogWindow);
        resources.RegisterTemplate(Folder + nameof(EnterTextWindow), BuildEnterTextWindow);
        resources.RegisterTemplate(Folder + nameof(ProcessWindow), BuildProcessWindow);
        resources.RegisterTemplate(Folder + nameof(PrivacyPolicyWindow), BuildPrivacyPolicyWindow);
        resources.RegisterTemplate(Folder + nameof(AdLoadingWindow), BuildAdLoadingWindow);
        resources.RegisterTemplate(Folder + nameof(AppRedirectWindow), BuildAppRedirectWindow);
        resources.RegisterTemplate(Folder + nameof(LanguageSelectorWindow), BuildLanguageSelectorWindow);
    }

    private static Node BuildPopUpWindow()
    {
        var window = PopUp<PopUpWindow>(nameof(PopUpWindow), 800f, 520f, TapOutside.Closes);
        var rect = window.LayoutRect;
        window.messageText = Text(rect, "Message", 0f, 30f, 680f, 240f);
        window.messageText.FontSize = 40f;
        window.okayButton = Button(rect, "OkayButton", 0f, -175f, 320f, 110f, "#ok");
        window.closeButton = CloseButton(window);
        return window.Node;
    }

    private static Node BuildPopUpMessage()
    {
        var window = PopUp<PopUpMessage>(nameof(PopUpMessage), 760f, 170f, TapOutside.Closes);
        window.messageText = Text(window.LayoutRect, "Message", 0f, 0f, 700f, 130f);
        window.messageText.FontSize = 40f;
        window.LayoutRect.AnchoredPosition = new Vector2(0f, -600f);
        return window.Node;
    }

    private static Node BuildDialogWindow()
    {
        var window = PopUp<DialogWindow>(nameof(DialogWindow), 800f, 520f, TapOutside.Blocked);
        var rect = window.LayoutRect;
        window.messageText = Text(rect, "Message", 0f, 60f, 700f, 280f);
        window.messageText.FontSize = 44f;
        window.cancelButton = Tint(Button(rect, "CancelButton", -180f, -175f, 320f, 110f, out window.cancelText), UiPalette.Secondary);
        window.yesButton = Button(rect, "YesButton", 180f, -175f, 320f, 110f, out window.yesText);
        return window.Node;
    }

    private static Node BuildEnterTextWindow()
    {
        var window = PopUp<EnterTextWindow>(nameof(EnterTextWindow), 800f, 600f, TapOutside.Closes);
        var rect = window.LayoutRect;
        window.title = Text(rect, "Title", 0f, 200f, 540f, 100f);
        window.title.FontSize = 48f;
        var field = Child(rect, "TextField", 0f, 30f, 640f, 120f);
        field.AddComponent<Image>().Color = UiPalette.Track;
        var input = field.AddComponent<TextInput>();
        var typed = Text(field.Transform, "Text", 0f, 0f, 600f, 100f);
        typed.Alignment = Alignment.MiddleLeft;
        var placeholder = Text(field.Transform, "Placeholder", 0f, 0f, 600f, 100f, "#enter_name");
        placeholder.Alignment = Alignment.MiddleLeft;
        placeholder.Color = UiPalette.Muted;
        input.TextLabel = typed;
        input.Placeholder = placeholder;
        window.textField = input;
        window.confirmButton = Tint(Button(rect, "ConfirmButton", 0f, -190f, 360f, 110f, "#confirm"), UiPalette.Positive);
        window.closeButton = CloseButton(window);
        return window.Node;
    }

    private static Node BuildProcessWindow()
    {
        var window = PopUp<ProcessWindow>(nameof(ProcessWindow), 700f, 500f, TapOutside.Blocked);
        var rect = window.LayoutRect;
        var process = Child(rect, "ProcessPanel", 0f, 0f, 700f, 500f);
        Text(process.Transform, "Message", 0f, -120f, 600f, 100f, "#please_wait");
        window.processPanel = process;
        window.progressIcon = (LayoutRect)Spinner(rect, 0f, 60f).Transform;
        var error = Child(rect, "ErrorPanel", 0f, 0f, 700f, 500f);
        Text(error.Transform, "Message", 0f, 0f, 600f, 260f, "generic_error");
        window.errorPanel = error;
        window.closeButton = CloseButton(window);
        return window.Node;
    }

    private static Node BuildPrivacyPolicyWindow()
    {
        var window = PopUp<PrivacyPolicyWindow>(nameof(PrivacyPolicyWindow), 900f, 1000f, TapOutside.Blocked);
        var rect = window.LayoutRect;
        Text(rect, "Title", 0f, 400f, 800f, 110f, "#privacy_title").FontSize = 56f;
        var privacy = Text(rect, "PrivacyText", 0f, 160f, 800f, 320f);
        privacy.Alignment = Alignment.UpperLeft;
        privacy.FontSize = 40f;
        privacy.LinkColor = UiPalette.Link;
        window.privacyText = privacy.AddComponent<HyperLink>();
        window.agreementToggle = Toggle(rect, -110f);
        window.denyButton = Tint(Button(rect, "DenyButton", -210f, -370f, 360f, 120f, "#decline"), UiPalette.Secondary);
        window.acceptButton = Disableable(Tint(Button(rect, "AcceptButton", 210f, -370f, 360f, 120f, "#accept"), UiPalette.Positive));
        return window.Node;
    }

    private static SimpleToggle Toggle(Transform parent, float y)
    {
        var node = Child(parent, "AgreementToggle", 0f, y, 800f, 120f);
        node.AddComponent<Image>().Color = UiPalette.Row;
        var toggle = node.AddComponent<SimpleToggle>();
        // The box stays; inside it either the check (on) or an empty well (off).
        var box = Child(node.Transform, "Box", -340f, 0f, 90f, 90f);
        box.AddComponent<Image>().Color = UiPalette.Text;
        var empty = Child(box.Transform, "Empty", 0f, 0f, 70f, 70f);
        empty.AddComponent<Image>().Color = UiPalette.Track;
        toggle.disabledStateObject = empty;
        var check = Child(box.Transform, "Check", 0f, 0f, 70f, 70f);
        var mark = check.AddComponent<Image>();
        mark.Color = UiPalette.Positive;
        mark.Sprite = DrawnPictures.Check();
        toggle.enabledStateObject = check;
        var agree = Text(node.Transform, "Label", 60f, 0f, 640f, 100f, "#privacy_agree");
        agree.Alignment = Alignment.MiddleLeft;
        agree.FontSize = 40f;
        return toggle;
    }

    private static Node BuildAdLoadingWindow()
    {
        var window = PopUp<AdLoadingWindow>(nameof(AdLoadingWindow), 700f, 420f, TapOutside.Blocked);
        var rect = window.LayoutRect;
        Spinner(rect, 0f, 60f).AddComponent<Rotator>();
        Text(rect, "Message", 0f, -110f, 600f, 100f, "#loading_ad");
        return window.Node;
    }

    private static Node BuildAppRedirectWindow()
    {
        var window = FullScreen<AppRedirectWindow>(nameof(AppRedirectWindow));
        var rect = window.LayoutRect;
        Text(rect, "Message", 0f, 150f, 900f, 400f, "#app_redirect_message");
        window.openStoreButton = Button(rect, "OpenStoreButton", 0f, -250f, 500f, 140f, "#open_store");
        return window.Node;
    }

    private static Node BuildLanguageSelectorWindow()
    {
        var window = PopUp<LanguageSelectorWindow>(nameof(LanguageSelectorWindow), 800f, 800f, TapOutside.Closes);
        var rect = window.LayoutRect;
        Text(rect, "Title", 0f, 330f, 540f, 100f, "#language").FontSize = 48f;
        var list = ScrollList(rect, "Languages", 0f, -60f, 700f, 600f, 16f);
        var set = list.AddComponent<ElementSet>();
        set.element = LanguageRow(list.Transform);
        window.languageButtonSet = set;
        window.closeButton = CloseButton(window);
        return window.Node;
    }

    private static LanguageButton LanguageRow(Transform list)
    {
        var node = Child(list, "LanguageButton", 0f, 0f, 700f, 120f);
        node.AddComponent<Image>().Color = UiPalette.Row;
        var row = node.AddComponent<LanguageButton>();
        // A gold rim round the current language's row.
        var frame = Child(node.Transform, "SelectionFrame", 0f, 0f, 700f, 120f);
        frame.AddComponent<Image>().Color = UiPalette.Gold;
        Child(frame.Transform, "Inner", 0f, 0f, 700f - 4f * EdgeWidth, 120f - 4f * EdgeWidth).AddComponent<Image>().Color = UiPalette.Row;
        row.selectionFrame = frame;
        var icon = Child(node.Transform, "Icon", -280f, 0f, 90f, 90f);
        row.icon = icon.AddComponent<Image>();
        row.languageName = Text(node.Transform, "Name", 60f, 0f, 520f, 100f);
        row.languageName.Alignment = Alignment.MiddleLeft;
        node.SetActive(false);
        return row;
    }
}
