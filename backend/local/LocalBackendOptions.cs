namespace Backend.Local;

public sealed class LocalBackendOptions
{
    /// The title served: logins that name another are refused, and a database kept for another
    /// title is not opened. Unset: the title the database was kept for, or any for a database
    /// that was kept for none (a new or an in-memory one).
    public string? TitleId { get; set; }

    /// Folder of the database file; null keeps everything in memory (tests).
    public string? DataDirectory { get; set; }

    public string DatabaseFileName { get; set; } = "backend.db";

    public TitleSettings TitleSettings { get; set; } = new();

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// How often the tickets that expired are deleted (tests make it often).
    internal TimeSpan ExpiredTicketsRemovedEvery { get; set; } = Retention.ExpiredTicketsRemovedEvery;

    /// The country every player is placed in (the wallet's "country").
    public string Country { get; set; } = "US";

    /// Seed of the random source the cloud functions draw from; null draws from the system's
    /// cryptographic source, so no two runs repeat.
    public int? RandomSeed { get; set; }

    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// The clock is a device's, which its owner may set back and forth (the embedded backend's): the
    /// latest time seen is kept in the database, and a clock behind it stands still there or, far
    /// behind, is taken as set right (DeviceClock).
    public bool DeviceClock { get; set; }

    /// Cloud functions added to the built-in ones.
    public List<ICloudFunctionSet> FunctionSets { get; } = [];

    /// Receives the backend's diagnostic lines (failed calls' exceptions).
    public Action<string>? Log { get; set; }
}
