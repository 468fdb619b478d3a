using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// The languages the localization module offers; a click sets one and the window stays open.
public sealed class LanguageSelectorWindow : WindowWithArgs<ILocalizationManager>
{
    public ElementSet? languageButtonSet;

    private readonly List<LanguageView> _languageViews = new();

    protected override void OnStartShowing(ILocalizationManager local) => UpdateContnent();

    private void UpdateContnent()
    {
        _languageViews.Clear();
        var local = Arguments;
        if (local == null) return;
        var current = local.CurrentLanguage;
        foreach (var language in local.GetAvailableLanguages())
            _languageViews.Add(new LanguageView(language, local.GetLanguageIcon(language), language == current));
        if (languageButtonSet) languageButtonSet!.SetUp<LanguageButton, LanguageView>(_languageViews, OnLanguageClick);
    }

    private void OnLanguageClick(ElementFor<LanguageView> row)
    {
        var local = Arguments;
        if (local == null) return;
        local.SetLanguage(row.Value.Language);
        UpdateContnent();
    }
}
