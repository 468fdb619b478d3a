namespace Engine;

/// Base of configuration assets: read from a JSON file that names its class (see AssetClasses).
public abstract class DataAsset : EngineObject
{
    protected DataAsset()
    {
    }
}
