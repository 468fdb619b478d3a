/*
 * Checks the static vibration helper against the host's vibrator, which counts accepted requests
 * and remembers the last one. KitRig resets the helper first, so each test begins with its first
 * use.
 */
using Engine;
using Ulvenca.Utils;

namespace Ui.Tests.Kit;

[Collection(StaticStateCollection.Name)]
public sealed class VibrationTests
{
    [Fact]
    public void Vibrations_are_counted_and_refused_ones_are_swallowed()
    {
        using var w = new KitRig();

        Vibration.Vibrate(200);
        Vibration.Vibrate([0, 100, 50, 100], 1);
        // Refused: repeat is an index into the pattern, and 2 lies past its two entries. The null
        // pattern and zero length are refused too, so the count stays at 2.
        Vibration.Vibrate([100, 50], 2);
        Vibration.Vibrate(null!, -1);
        Vibration.Vibrate(0);

        var vibrator = AppHost.Vibrator;
        Assert.Same(vibrator, Vibration.Vibrator);
        Assert.Equal(2, vibrator.Count);
        Assert.Equal([0L, 100L, 50L, 100L], vibrator.LastPattern);
        Assert.Equal(1, vibrator.LastRepeat);
    }

    [Fact]
    public void In_the_editor_the_first_use_also_runs_the_engines_own_vibration_once()
    {
        using var w = new KitRig();
        w.World.App.IsEditor = true;

        Vibration.Vibrate(50);
        Vibration.Vibrate(60);

        // Two requests plus the single extra one that the first use adds in the editor.
        Assert.Equal(3, AppHost.Vibrator.Count);
        Assert.Equal(60, AppHost.Vibrator.LastMilliseconds);
    }
}
