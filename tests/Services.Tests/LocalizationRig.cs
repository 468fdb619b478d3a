using Engine;
using Ulvenca.Core;
using Ulvenca.Localization;

namespace Services.Tests;

/// A localization module over a CoreModulesRig: the packed sheet, the configuration (logging on,
/// a published address answered by SheetHandler, by default with 404) and the device language.
internal sealed class LocalizationRig : IDisposable
{
    private const string ConfigPath = "Configs/LocalizationConfig";

    public LocalizationRig()
    {
        WebRequest.Handler = Sheet;
        World.World.Resources.Register(ConfigPath, Config);
    }

    public CoreModulesRig World { get; } = new();

    public SheetHandler Sheet { get; } = new();

    public LocalizationConfig Config { get; } = new()
    {
        publishedGoogleSheetUrl = "http://sheets.test/localization",
        enableDebugLog = true,
    };

    public int LanguageChanges { get; private set; }

    public string LocalCopyPath => LocalizationManager.LocalCopyPath;

    public void Packed(string text) => World.World.Resources.Register(LocalizationManager.fileName, new TextAsset(text));

    public LocalizationManager Create()
    {
        var manager = new LocalizationManager(Link.Create<ModuleConfigLink>(ConfigPath));
        manager.OnLanguageChanged += () => LanguageChanges++;
        return manager;
    }

    public LocalizationManager Start() => World.Start(Create());

    /// Starts a module on the packed sheet and lets its download fail.
    public LocalizationManager Start(string packed)
    {
        Packed(packed);
        var manager = Start();
        FinishDownload(manager);
        return manager;
    }

    public void FinishDownload(LocalizationManager manager) =>
        World.StepUntil(() => manager.SheetDownload!.CurrentState != PromiseState.Pending);

    public IEnumerable<string> Lines(LogLevel level) => World.Lines(level);

    public void Dispose() => World.Dispose();
}
