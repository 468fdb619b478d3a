/*
 * Checks how a race ends: the final push, the places taken at the top, the slow motion and the win
 * or fail panel. The tests step a RaceRig until a sign of the end appears, then read the state the
 * game has left. Manager.rotate stands for the player having qualified, and Manager.winPos counts
 * the places taken, which some tests set by hand to reach a late stage quickly. Time.TimeScale
 * belongs to the whole process, so its return to 1 is checked too.
 */
using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class FinaleTests
{
    [Fact]
    public void The_player_who_reaches_the_top_first_qualifies_eliminates_the_last_bot_and_the_win_shot_ends_on_the_win_panel()
    {
        using var race = new RaceRig();
        race.StartAlone();

        Assert.True(race.StepUntil(() => race.Manager.rotate, 15f));
        Assert.Equal(1, race.Manager.winPos);
        Assert.True(race.Logged("Playergot1"));
        Assert.True(race.Logged("Working!!"));
        Assert.Equal("Untagged", race.Player.Tag);
        Assert.True(race.Player.playerAnim.GetBool("climb"));
        Assert.False(race.Ui.uIPanel!.ActiveSelf);
        Assert.Equal(0.5f, Time.TimeScale);
        // Single fails on no match as well as on two, and returns the one bot that was eliminated
        // for the checks below.
        var eliminated = Assert.Single(race.Bots, b => b.loose);
        Assert.True(eliminated.GetComponent<enemyforce>()!.loose);
        Assert.True(eliminated.aiAnim.GetBool("loose"));

        // Half speed for 1.8 s of game time: 3.6 s of frames.
        race.StepFor(3.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        // The two waits bracket the end of the slow motion: 3.5 s of frames is 1.75 s of game
        // time, still short of 1.8, and 3.7 s is 1.85, just past it.
        race.StepFor(0.2f);
        Assert.Equal(1f, Time.TimeScale);

        Assert.True(race.StepUntil(() => race.Ui.winPanel!.ActiveSelf, 10f));
        Assert.True(race.Player.playerAnim.GetBool("dance"));
        Assert.False(race.Ui.failPanel!.ActiveSelf);
    }

    [Fact]
    public void Once_the_player_has_qualified_rivals_qualifying_after_it_cannot_lose_it_the_race()
    {
        using var race = new RaceRig();
        race.StartAlone();
        Assert.True(race.StepUntil(() => race.Manager.rotate, 15f));

        // With five runners this is 3, the count at which the fail panel opens for a player still
        // on the track in the bots' test below. Here the player has already qualified, so nothing
        // may happen.
        race.Manager.winPos = race.Manager.Particpants!.ChildCount - 2;
        race.StepFor(1f);

        Assert.False(race.Ui.failPanel!.ActiveSelf);
        Assert.False(race.Player.endgame);
    }

    [Fact]
    public void The_slow_motion_of_a_finale_left_early_does_not_outlive_its_level()
    {
        using var race = new RaceRig();
        race.StartAlone();
        Assert.True(race.StepUntil(() => race.Manager.rotate, 15f));
        Assert.Equal(0.5f, Time.TimeScale);

        // No frames are stepped between the load and the check, so the load itself has to restore
        // the scale.
        race.Load(1);

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Letting_go_during_the_push_stops_the_body_dead()
    {
        using var race = new RaceRig();
        race.StartAlone();
        var body = race.Player.rb;
        // Waits for real speed, not just for the push to begin. A body that had hardly moved would
        // pass the checks below without having been stopped.
        Assert.True(race.StepUntil(() => race.Player.GetComponent<playerForce>()!.Enabled && body.Velocity.z > 3f, 10f));

        race.Hold(false);
        // Gives the release three steps to take effect before the resting position is noted. The
        // next half second then has to leave the body there.
        race.Steps(3);
        var at = race.Player.Transform.Position;
        race.StepFor(0.5f);

        Assert.True(body.Velocity.magnitude < 0.05f, $"Still moving at {body.Velocity}.");
        Assert.True(Vector3.Distance(at, race.Player.Transform.Position) < 0.05f);
        Assert.False(race.Player.playerAnim.GetBool("run"));
    }

    [Fact]
    public void Bots_qualify_in_the_order_they_reach_the_top_and_the_third_place_taken_fails_a_player_still_on_the_track()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of());
        var bots = race.Bots;
        // Speeds rise with the index, 7, 8, 9 and so on, so the last bot in the list arrives
        // first. The expected places are therefore the list reversed.
        for (var i = 0; i < bots.Count; i++) bots[i].currentMaxSpeed = bots[i].sF.FollowSpeed = 7f + i;

        Assert.True(race.StepUntil(() => race.Ui.failPanel!.ActiveSelf, 20f));
        Assert.Equal(3, race.Manager.winPos);
        Assert.True(race.StepUntil(() => race.Manager.winPos == 4, 10f));

        var places = race.Log.Entries.Select(e => e.Text).Where(t => t.Contains(" got ")).ToList();
        Assert.Equal(bots.Reverse().Select((b, i) => $"{b.Name} got {i + 1} place"), places);
        Assert.All(bots, b => Assert.Equal("Untagged", b.Tag));
    }

    [Fact]
    public void A_bot_that_reaches_the_top_when_every_place_is_taken_loses_and_leaves_the_runners_list()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of());
        Assert.True(race.StepUntil(() => race.Bots.All(b => b.GetComponent<enemyforce>()!.Enabled), 20f));

        // Set while the bots are in their final push and before one has taken a place, so each
        // arrival finds the places gone. The list then shrinks until one runner is left.
        race.Manager.winPos = race.Manager.playerList.Count - 1;
        Assert.True(race.StepUntil(() => race.Manager.playerList.Count == 1, 10f));

        Assert.All(race.Bots, b =>
        {
            // A bot that qualifies becomes "Untagged", so keeping "AI" shows that it took no
            // place.
            Assert.Equal("AI", b.Tag);
            Assert.True(b.aiAnim.GetBool("loose"));
            Assert.True(b.GetComponent<enemyforce>()!.dontMove);
        });
    }
}
