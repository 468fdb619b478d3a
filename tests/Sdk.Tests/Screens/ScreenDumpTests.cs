using Ulvenca.SharedData;

namespace Sdk.Tests.Screens;

/// The progress window as a player sees it, against the stored dump in Expected/.
[Collection(StaticStateCollection.Name)]
public sealed class ScreenDumpTests
{
    [Fact]
    public void The_progress_window()
    {
        using var rig = new ScreensRig();
        rig.Tracker.Quests.Add((ScreensRig.Quest("runs"), new QuestData { id = "runs", progress = 4 }));
        rig.Tracker.Quests.Add((ScreensRig.Quest("jumps", target: 3), new QuestData { id = "jumps", progress = 3 }));

        rig.Open();
        rig.Steps(20);

        ScreenDumps.Match("progress-window");
    }
}
