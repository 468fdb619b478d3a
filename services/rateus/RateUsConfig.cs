using Ulvenca.Core;

namespace Ulvenca.RateUsManager;

public sealed class RateUsConfig : ModuleConfig
{
    public const string DefaultStoreAddress = "https://play.google.com/";

    /// The store's address in front of its application-details path; the rating window's template takes it.
    public string storeAddress = DefaultStoreAddress;
}
