using System.Collections.Concurrent;
using System.Globalization;

namespace Backend.Local;

/// Tells that a stored time lay later than the rules allow (kept while the clock stood ahead, as a
/// device's clock can, which the embedded backend follows) and was brought back. One clock set
/// ahead leaves many such times, so each kind is told once, with the first one found.
internal sealed class TimesAheadLog(Action<string>? log)
{
    private readonly ConcurrentDictionary<string, bool> _told = new(StringComparer.Ordinal);

    /// kind: what further times of it are called, as "quest unlocks".
    public void Tell(string kind, string what, DateTimeOffset kept, DateTimeOffset broughtBackTo)
    {
        if (log == null || !_told.TryAdd(kind, true)) return;
        log(string.Create(CultureInfo.InvariantCulture,
            $"{what} lay at {kept:u}, later than the rules allow: brought back to {broughtBackTo:u}; the clock stood ahead when it was kept, " +
            $"and further {kind} ahead of the clock are brought back without a line"));
    }
}
