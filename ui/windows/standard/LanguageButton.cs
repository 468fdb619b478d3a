using Engine;

namespace Ulvenca.Utils.UI;

/// A language of the selector: its icon, its name and a frame on the current one.
public sealed class LanguageButton : ElementFor<LanguageView>
{
    /// Optional.
    public Image? icon;
    public Label? languageName;
    public Node? selectionFrame;

    protected override void OnSetUp(LanguageView lang)
    {
        // A language whose configuration brings no icon shows a flag of our own.
        if (icon) icon!.Sprite = lang.Icon ? lang.Icon : DrawnPictures.Flag(lang.Language);
        if (languageName) languageName!.Text = lang.Language.ToString();
        if (selectionFrame) selectionFrame!.SetActive(lang.IsCurrentLanguage);
    }

    // The window's handler reacts.
    protected override void OnClicked()
    {
    }
}
