using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// Remote configuration: the title data text, when set, overwrites the configuration handed in.
internal sealed class ConfigDouble : StubModule, ICloudConfigManager
{
    public string? TitleData { get; set; }

    public int Loads { get; private set; }

    public IPromise<T?> LoadConfig<T>() => Promise<T?>.Resolved(default);

    public IPromise LoadConfig<T>(T configToOverride) where T : class
    {
        Loads++;
        if (TitleData != null) JsonRecords.FromJsonOverwrite(TitleData, configToOverride);
        return Promise.Resolved();
    }
}
