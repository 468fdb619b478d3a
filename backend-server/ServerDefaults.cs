namespace BackendServer;

/// What the server serves when the command line says nothing else: the application's title.
internal static class ServerDefaults
{
    /// The title the application's PlayfabConfig names.
    public const string TitleId = "7F2A1";

    /// The application's own title data, copied beside the server when it is built.
    public static string TitleDataFile => Path.Combine(AppContext.BaseDirectory, "TitleData.json");

    /// What earlier releases of the application seeded, by key: a stored entry still holding one of
    /// these was never changed by the title and takes the current value.
    public static string FormerTitleDataFile => Path.Combine(AppContext.BaseDirectory, "FormerTitleData.json");

    /// The application's title settings (what its client may do), copied beside the server as well.
    public static string TitleSettingsFile => Path.Combine(AppContext.BaseDirectory, "TitleSettings.json");
}
