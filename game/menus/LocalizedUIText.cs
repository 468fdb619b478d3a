using Engine;

/// A UI text bound to a localization key: translated each time it is enabled and again after
/// every language change.
public sealed class LocalizedUIText : Behaviour
{
    public string key = "";
    public Label? text;

    private bool _listening;

    protected override void OnStart() => RewardsLayer.Current.WhenCoreModulesReady(Listen);

    protected override void OnEnabled() => RewardsLayer.Current.WhenCoreModulesReady(Translate);

    // A text destroyed with its scene no longer hears language changes.
    protected override void OnDestroyed()
    {
        if (_listening) RewardsLayer.Current.RemoveLanguageListener(Translate);
        _listening = false;
    }

    private void Listen()
    {
        if (!this || _listening) return;
        _listening = RewardsLayer.Current.AddLanguageListener(Translate);
    }

    private void Translate()
    {
        if (!this) return;
        if (!text) text = GetComponent<Label>();
        if (text) text!.Text = RewardsLayer.Current.GetText(key);
    }
}
