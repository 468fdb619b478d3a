namespace Backend.Local;

/// A group of cloud functions that registers itself; listed in LocalBackendOptions.FunctionSets.
public interface ICloudFunctionSet
{
    void Register(CloudFunctionRegistry registry);
}
