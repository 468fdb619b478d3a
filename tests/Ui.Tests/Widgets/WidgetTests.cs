using Engine;
using Ui.Tests.Kit;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Widgets;

[Collection(StaticStateCollection.Name)]
public sealed class WidgetTests
{
    [Fact]
    public void An_async_button_runs_its_action_once_at_a_time_and_stays_locked_across_a_disable_until_the_promise_settles()
    {
        using var w = new KitRig();
        var node = UiNode("button", w.Canvas.Transform);
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        var button = node.AddComponent<AsyncButton>();
        button.loadingGroup = UiNode("loading", node.Transform);
        button.mainGroup = UiNode("main", node.Transform);
        var calls = 0;
        Promise? pending = null;
        button.Init(() =>
        {
            calls++;
            return pending = Promise.Create();
        });

        EventSystem.Click(node);
        EventSystem.Click(node);
        var busy = (calls, button.Loading, button.loadingGroup.ActiveSelf, button.mainGroup.ActiveSelf);
        node.SetActive(false);
        node.SetActive(true);
        EventSystem.Click(node);
        var reenabled = (calls, button.Loading, button.loadingGroup.ActiveSelf, button.mainGroup.ActiveSelf);
        pending!.Resolve();
        var settled = (button.Loading, button.loadingGroup.ActiveSelf, button.mainGroup.ActiveSelf);
        button.Init(() =>
        {
            calls++;
            return Promise.Rejected(new InvalidOperationException("at once"));
        });
        EventSystem.Click(node);

        Assert.Equal((1, true, true, false), busy);
        Assert.Equal((1, true, false, true), reenabled);
        Assert.Equal((false, false, true), settled);
        Assert.Equal((2, false, false, true), (calls, button.Loading, button.loadingGroup.ActiveSelf, button.mainGroup.ActiveSelf));
    }

    [Fact]
    public void A_downloaded_image_spins_its_icon_until_the_texture_comes_and_shows_the_fallback_when_there_is_nothing_to_download()
    {
        using var w = new KitRig();
        var node = UiNode("avatar", w.Canvas.Transform);
        var image = node.AddComponent<RawImage>();
        var view = node.AddComponent<DownloadabeRawImage>();
        view.loadingIcon = UiNode("spinner", node.Transform).Transform;
        view.fallbackTexture = new Texture2D(1, 1) { Name = "fallback" };
        var avatar = new Texture2D(64, 64) { Name = "avatar" };
        w.World.Step(0.1f);
        Time.TimeScale = 0f;

        var download = Promise<Texture2D>.Create();
        view.SetUp(download);
        var waiting = (image.Enabled, view.loadingIcon.Node.ActiveSelf);
        var before = view.loadingIcon.LocalEulerAngles.z;
        w.World.Step(0.25f);
        var turned = view.loadingIcon.LocalEulerAngles.z - before;
        download.Resolve(avatar);
        var shown = (image.Enabled, image.Texture, view.loadingIcon.Node.ActiveSelf);
        view.SetUp(null);

        Assert.Equal((false, true), waiting);
        Assert.Equal(90f, turned, 3);
        Assert.Equal((true, avatar, false), shown);
        Assert.Equal((true, view.fallbackTexture, false), (image.Enabled, image.Texture, view.loadingIcon.Node.ActiveSelf));
    }

    [Fact]
    public void A_downloaded_image_keeps_the_texture_of_its_latest_set_up_and_stays_waiting_after_a_failure()
    {
        using var w = new KitRig();
        var node = UiNode("avatar", w.Canvas.Transform);
        var image = node.AddComponent<RawImage>();
        var view = node.AddComponent<DownloadabeRawImage>();
        view.loadingIcon = UiNode("spinner", node.Transform).Transform;
        var older = Promise<Texture2D>.Create();
        var newer = new Texture2D(2, 2);

        view.SetUp(older);
        view.SetUp(Promise<Texture2D>.Resolved(newer));
        older.Resolve(new Texture2D(3, 3));
        var kept = (image.Enabled, image.Texture);
        var failing = Promise<Texture2D>.Create();
        view.SetUp(failing);
        failing.Reject(new InvalidOperationException("404"));

        Assert.Equal((true, newer), kept);
        Assert.Equal((false, true), (image.Enabled, view.loadingIcon.Node.ActiveSelf));
    }

    [Fact]
    public void A_localized_text_translates_once_core_modules_are_up_again_on_every_language_change_and_not_after_it_is_destroyed()
    {
        using var w = new KitRig();
        var local = new StubLocalization().Text("play", "Play", "Играть");
        new ModulesApp(local).MakeCurrent();
        var label = UiNode("label", w.Canvas.Transform).AddComponent<Label>();
        label.Text = "template";
        var text = label.AddComponent<LocalizedText>();
        text.key = "play";
        var other = UiNode("other", w.Canvas.Transform).AddComponent<Label>().AddComponent<LocalizedText>();
        other.key = "play";

        w.World.Step(0.1f);
        var beforeCore = label.Text;
        ModulesApp.Reach(AppState.CoreModulesInitialized);
        var english = label.Text;
        local.SetLanguage(SystemLanguage.Russian);
        var russian = label.Text;
        EngineObject.Destroy(label.Node);
        w.World.Step(0.1f);
        local.SetLanguage(SystemLanguage.English);

        Assert.Equal(("template", "Play", "Играть"), (beforeCore, english, russian));
        Assert.Equal("Play", other.Text.Text);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_loading_screen_shows_the_version_and_eases_its_bar_towards_the_progress_on_scaled_time()
    {
        using var w = new KitRig();
        var node = UiNode("loading", w.Canvas.Transform);
        node.SetActive(false);
        var screen = node.AddComponent<LoadingScreen>();
        screen.loadingBar = UiNode("bar", node.Transform).AddComponent<Image>();
        screen.versionText = UiNode("version", node.Transform).AddComponent<Label>();
        screen.loadingBar.FillAmount = 0.7f;

        screen.SetVersion("1.4.2");
        screen.SetLoadProgress(0f);
        var shown = screen.Show();
        var start = (node.ActiveSelf, screen.loadingBar.FillAmount, shown.CurrentState);
        screen.SetLoadProgress(0.8f);
        var fills = new List<float>();
        foreach (var dt in new[] { 0.1f, 0.1f, 0.1f, 1f })
        {
            w.World.Step(dt);
            fills.Add(screen.loadingBar.FillAmount);
        }
        Time.TimeScale = 0f;
        w.World.Step(0.1f);
        var frozen = screen.loadingBar.FillAmount;
        var hidden = screen.Hide();
        var afterHide = node.ActiveSelf;
        screen.Show();

        Assert.Equal("1.4.2", screen.versionText.Text);
        Assert.Equal((true, 0f, PromiseState.Resolved), start);
        Assert.Equal([0.4f, 0.6f, 0.7f, 0.8f], fills.Select(f => MathF.Round(f, 4)));
        Assert.Equal(0.8f, frozen, 4);
        Assert.Equal((false, PromiseState.Resolved), (afterHide, hidden.CurrentState));
        Assert.Equal((0f, 0.8f), (screen.loadingBar.FillAmount, screen.currentLoadingProgress));
    }

    [Fact]
    public void The_wallet_view_shows_credits_once_the_application_is_initialised_and_follows_them_until_destroyed()
    {
        using var w = new KitRig();
        var wallet = new StubWallet();
        wallet.Balance.SetValue(1500);
        new ModulesApp(wallet).MakeCurrent();
        var view = UiNode("wallet", w.Canvas.Transform).AddComponent<WalletView>();
        view.amountText = view.AddComponent<Label>();
        view.amountText.Text = "-";
        var orphan = UiNode("orphan", w.Canvas.Transform).AddComponent<WalletView>();

        var beforeInit = view.amountText.Text;
        ModulesApp.Initialize();
        var initial = view.amountText.Text;
        wallet.Balance.SetValue(1234567);
        var changed = view.amountText.Text;
        EngineObject.Destroy(view.Node);
        w.World.Step(0.1f);
        wallet.Balance.SetValue(7);

        Assert.Equal(("-", "1500", "1234567"), (beforeInit, initial, changed));
        Assert.Null(orphan.amountText);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_wallet_view_without_a_wallet_module_keeps_its_template_text()
    {
        using var w = new KitRig();
        new ModulesApp().MakeCurrent();
        var view = UiNode("wallet", w.Canvas.Transform).AddComponent<WalletView>();
        view.amountText = view.AddComponent<Label>();
        view.amountText.Text = "0";

        ModulesApp.Initialize();

        Assert.Equal("0", view.amountText.Text);
    }

    [Fact]
    public void A_toggle_set_by_code_changes_its_look_silently_and_a_click_flips_it_and_tells_its_listeners()
    {
        using var w = new KitRig();
        var template = Templates.Build("toggle", root =>
        {
            root.AddComponent<LayoutRect>();
            var toggle = root.AddComponent<SimpleToggle>();
            toggle.enabledStateObject = Child(root, "on");
            toggle.disabledStateObject = Child(root, "off");
        });
        var toggle = EngineObject.Instantiate(template.GetComponent<SimpleToggle>()!, w.Canvas.Transform);
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        var created = (toggle.enabledStateObject!.ActiveSelf, toggle.disabledStateObject!.ActiveSelf);

        toggle.SetValue(true);
        var set = (toggle.IsOn, toggle.enabledStateObject.ActiveSelf, toggle.disabledStateObject.ActiveSelf, heard.Count);
        EventSystem.Click(toggle.Node);

        Assert.Equal((false, true), created);
        Assert.Equal((true, true, false, 0), set);
        Assert.Equal([false], heard);
        Assert.Equal((false, false, true), (toggle.IsOn, toggle.enabledStateObject.ActiveSelf, toggle.disabledStateObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_click_raises_the_link_identifier_and_opens_it_only_when_asked_to(bool openLinkOnClick)
    {
        using var w = new KitRig();
        var label = UiNode("text", w.Canvas.Transform).AddComponent<Label>();
        label.LayoutRect.SizeOffset = new Vector2(900f, 300f);
        label.Text = "Read the <link=\"https://example.org/privacy\">policy</link> and <link=\"https://example.org/terms\">terms</link>";
        var link = label.AddComponent<HyperLink>();
        link.openLinkOnClick = openLinkOnClick;
        var heard = new List<string>();
        link.OnLinkClicked += heard.Add;

        EventSystem.ClickLink(label, "https://example.org/terms");
        EventSystem.Click(label.Node, label.LayoutRect.GetScreenRect().min + new Vector2(1f, 1f));

        Assert.Equal(["https://example.org/terms"], heard);
        Assert.Equal(openLinkOnClick ? ["https://example.org/terms"] : [], w.World.App.OpenedUrls);
    }

    private static Node UiNode(string name, Transform parent)
    {
        var node = new Node(name);
        node.AddComponent<LayoutRect>().SetParent(parent, false);
        return node;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.Transform.SetParent(parent.Transform, false);
        return node;
    }
}
