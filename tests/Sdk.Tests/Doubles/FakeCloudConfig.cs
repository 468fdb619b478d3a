using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

/// Remote configuration from title data a test sets, keyed by the class's simple name.
public sealed class FakeCloudConfig : Module, ICloudConfigManager
{
    public Dictionary<string, string> TitleData { get; } = new();

    public IPromise<T?> LoadConfig<T>() => throw new NotSupportedException();

    public IPromise LoadConfig<T>(T configToOverride) where T : class
    {
        if (TitleData.TryGetValue(configToOverride.GetType().Name, out var json)) JsonRecords.FromJsonOverwrite(json, configToOverride);
        return Promise.Resolved();
    }
}
