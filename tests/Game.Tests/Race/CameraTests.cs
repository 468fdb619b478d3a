using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class CameraTests
{
    [Fact]
    public void The_introduction_camera_travels_to_the_start_camera_and_its_arrival_starts_the_race_with_the_hud()
    {
        using var race = new RaceWorld();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        var intro = Camera.Main!.GetComponent<CameraFollow>()!;
        Assert.True(intro.mainCamera);

        race.Manager.StartGameMethod();
        race.StepFor(3f);
        Assert.False(race.Manager.gameStart);
        Assert.True(race.StepUntil(() => race.Manager.gameStart, 3f));

        Assert.False(intro.Node.ActiveSelf);
        Assert.Equal("camera 1", Camera.Main!.Name);
        Assert.True(race.Logged("changecamera!!"));
        Assert.True(race.Ui.uIPanel!.ActiveSelf);
        Assert.False(race.Ui.menuPanel!.ActiveSelf);
        Assert.All(race.Ui.getSetGoImageList, image => Assert.False(image.ActiveSelf));
    }

    [Fact]
    public void A_section_hand_over_freezes_the_player_until_the_next_camera_is_near_and_happens_only_once()
    {
        using var race = new RaceWorld();
        TestLevels.Start(race, TestLevels.Of(new SectionDescription(SectionKind.Crawl, 14f, [], CameraChange: true)));
        var first = Camera.Main!;
        race.Hold(true);

        Assert.True(race.StepUntil(() => race.Manager.dontmove, 3f));
        race.Step();
        var frozenAt = race.Player.splineFollower.ClampedPercent;
        Assert.True(race.StepUntil(() => !race.Manager.dontmove, 2f));
        Assert.Equal(frozenAt, race.Player.splineFollower.ClampedPercent);
        Assert.True(race.StepUntil(() => !first.Node.ActiveSelf, 1f));
        Assert.Equal("camera 2", Camera.Main!.Name);

        // Sent back behind the hand-over, the player passes it again without a second freeze.
        race.Player.splineFollower.SetPercent(0.1);
        var frozenAgain = false;
        race.StepUntil(() => race.Player.splineFollower.ClampedPercent > frozenAt + 0.05, 3f, () => frozenAgain |= race.Manager.dontmove);
        Assert.False(frozenAgain);
        Assert.Equal(2, race.Log.Entries.Count(e => e.Text == "changecamera!!"));
    }

    [Fact]
    public void In_the_closing_shot_of_a_lost_race_the_camera_closes_in_around_the_player_and_stays_within_ten_units()
    {
        using var race = new RaceWorld();
        TestLevels.Start(race, TestLevels.Of());
        race.Manager.winPos = race.Manager.playerList.Count - 1;
        var camera = Camera.Main!.Transform;
        var player = race.Player.Transform.Position;
        camera.Position = player + new Vector3(0f, 10f, -28f);
        var before = Vector3.Distance(camera.Position, player);

        race.StepFor(1f);

        var after = Vector3.Distance(camera.Position, player);
        Assert.InRange(before - after, 2f, 2.6f);
        Assert.True(Vector3.Dot(camera.Forward, (player - camera.Position).normalized) > 0.999f);
        Assert.NotEqual(0f, camera.Position.x, 2);

        camera.Position = player + new Vector3(0f, 5f, -8f);
        race.StepFor(1f);
        Assert.Equal(player + new Vector3(0f, 5f, -8f), camera.Position);
    }
}
