using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// A label that shows the text of its key in the current language, again after every language change.
public sealed class LocalizedText : Behaviour
{
    /// Set on the template.
    public string key = "";

    private Label? _text;
    private ILocalizationManager? _subscribed;

    public Label Text
    {
        get
        {
            if (!_text) _text = GetComponent<Label>();
            return _text!;
        }
    }

    protected override void OnEnabled() => App.WaitForState(AppState.CoreModulesInitialized, Translate);

    protected override void OnStart() => App.WaitForState(AppState.CoreModulesInitialized, Subscribe);

    // A destroyed label is no longer reached by language changes.
    protected override void OnDestroyed()
    {
        if (_subscribed != null) _subscribed.OnLanguageChanged -= Translate;
        _subscribed = null;
    }

    private void Subscribe()
    {
        if (!this || _subscribed != null) return;
        var local = LocalTexts.Localization;
        if (local == null) return;
        _subscribed = local;
        local.OnLanguageChanged += Translate;
    }

    private void Translate()
    {
        // A label given its key by code has none for the moment it is added.
        if (!this || key.Length == 0) return;
        var local = LocalTexts.Localization;
        if (local == null) return;
        var label = Text;
        if (label) label.Text = local.GetText(key);
    }
}
