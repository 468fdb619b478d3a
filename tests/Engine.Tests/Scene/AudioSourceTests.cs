/*
 * Checks when audio sources and particle systems start, stop and count their plays. Nodes are set
 * up inactive where the clip or duration must be in place before the first enable, and the world
 * is then stepped to let playing time pass. PlayCount separates a real start from a source that is
 * merely still playing.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class AudioSourceTests
{
    [Fact]
    public void A_source_plays_on_each_enable_and_stops_when_disabled()
    {
        using var w = new WorldRig();
        var node = new Node("manager");
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = new AudioClip("fail", 1f);
        Assert.False(source.IsPlaying);

        node.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;

        Assert.True(source.IsPlaying);
        // One play from activating the node and one from enabling the source again.
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void The_global_pause_holds_every_source_until_it_is_lifted()
    {
        using var w = new WorldRig();
        var source = new Node("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tune", 0.5f);
        // The source was enabled before it had a clip, so it has to be started by hand.
        source.Play();
        Audio.Paused = true;

        // Long enough to finish the clip if time counted: 30 steps are enough once the pause is
        // lifted.
        w.Steps(50);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Position);

        Audio.Paused = false;
        w.Steps(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void A_source_without_a_clip_does_not_play()
    {
        using var w = new WorldRig();
        var source = new Node("empty").AddComponent<AudioSource>();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayCount);
    }

    [Fact]
    public void A_particle_system_plays_on_enable_for_its_duration()
    {
        using var w = new WorldRig();
        var node = new Node("pop");
        node.SetActive(false);
        var effect = node.AddComponent<ParticleSystem>();
        effect.Duration = 0.5f;

        node.SetActive(true);
        w.Steps(20);
        Assert.True(effect.IsPlaying);
        // 30 steps in all reach the duration of 0.5 seconds, which 20 did not.
        w.Steps(10);

        Assert.False(effect.IsPlaying);
        Assert.Equal(1, effect.PlayCount);
    }
}
