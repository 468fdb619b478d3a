namespace Ulvenca.Core;

/// The device clock in Unix seconds.
[ModuleGroup(ModuleGroups.Core)]
public interface IServerTime : IModule
{
    IPromise<long> GetUnixNow();

    /// Changes once per whole second; reading it first brings it up to date.
    IStatefulEvent<long> Now { get; }

    IPromise<DateTime> GetNow();

    /// Seconds from now until the time stamp, never negative.
    long GetSecondsLeft(long timeStamp);
}
