/*
 * Tests the obstacle tile, which behaves in two ways depending on its controller flag. A
 * controller tile is open to bodies for its first second, then catches an enemy, holds it and
 * throws it downwards; a plain tile drops a little after a runner lands on it. Tile and Body build
 * the two sides by hand and the rig steps the simulation. Delays are checked by stepping almost to
 * the expected moment and then allowing a small margin.
 */
using Engine;

namespace Game.Tests.Obstacles;

[Collection(StaticStateCollection.Name)]
public sealed class BallsTests
{
    /// <summary>
    /// The box is 0.5 high, so its top lies 0.25 above the given position; the renderer sits on a
    /// child, where the tile finds it.
    /// </summary>
    private static balls Tile(bool controller, Vector3 position)
    {
        var node = new Node("tile");
        node.Transform.Position = position;
        node.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        var face = ObstacleRig.Child(node, "face", Vector3.zero).AddComponent<MeshRenderer>();
        face.SharedMaterial = new Material("tiles");
        var tile = node.AddComponent<balls>();
        tile.controller = controller;
        return tile;
    }

    private static RigidBody Body(string tag, Vector3 position)
    {
        var node = new Node(tag) { Tag = tag };
        node.Transform.Position = position;
        node.AddComponent<SphereCollider>();
        return node.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_controller_lets_things_through_for_its_first_second_in_an_opaque_random_colour()
    {
        using var w = new ObstacleRig();
        var tile = Tile(controller: true, Vector3.zero);
        var collider = tile.GetComponent<BoxCollider>()!;
        var face = tile.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        var sharedAsset = face.SharedMaterial!;
        w.Step();

        Assert.True(collider.IsTrigger);
        Assert.Same(face, tile.rend);
        Assert.Equal(tile.randonColor, face.Material.Color);
        Assert.Equal(1f, face.Material.Color.a);
        // Each tile colours its own copy, not the material every tile shares.
        Assert.Equal(Color.white, sharedAsset.Color);

        w.StepFor(1.1f);
        Assert.False(collider.IsTrigger);
    }

    [Fact]
    public void A_controller_holds_a_caught_enemy_still_for_half_a_second_then_throws_it_down_through_itself()
    {
        using var w = new ObstacleRig();
        var tile = Tile(controller: true, Vector3.zero);
        // Waits out the open first second, or the tile would still be a trigger and let the enemy
        // through.
        w.StepFor(1.1f);
        var enemy = Body("enemy", new Vector3(0f, 1.1f, 0f));

        Assert.True(w.StepUntil(() => enemy.IsKinematic, maxSeconds: 2f));
        var caughtAt = w.Now;
        var held = enemy.Position;
        Assert.Same(enemy, tile.rb);

        // Checked on each step up to 0.48 seconds, just short of the half second, so an early
        // release or a drift while held shows.
        while (w.Now < caughtAt + 0.48f)
        {
            w.Step();
            Assert.True(enemy.IsKinematic);
            Assert.Equal(held, enemy.Position);
        }

        Assert.True(w.StepUntil(() => !enemy.IsKinematic, maxSeconds: 0.1f));
        // The lower bound forgives float rounding, the upper one allows two simulation steps.
        Assert.InRange(w.Now - caughtAt, 0.5f - 1e-4f, 0.5f + 2 * ObstacleRig.Dt);
        Assert.True(enemy.Velocity.y <= -150f);
        w.StepFor(0.1f);
        // At 150 units a second, 0.1 seconds carry it about 15 down, so being under -5 means the
        // tile did not stop it.
        Assert.True(enemy.Position.y < -5f);
    }

    [Fact]
    public void A_controller_ignores_bodies_not_tagged_enemy()
    {
        using var w = new ObstacleRig();
        Tile(controller: true, Vector3.zero);
        w.StepFor(1.1f);
        var runner = Body("Player", new Vector3(0f, 1.1f, 0f));

        w.StepFor(1f);
        Assert.False(runner.IsKinematic);
        // A sphere of radius 0.5 resting on the top at 0.25 has its centre at 0.75.
        Assert.InRange(runner.Position.y, 0.7f, 0.8f);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("AI", true)]
    [InlineData("enemy", false)]
    public void A_plain_tile_drops_to_its_lower_height_0_7_seconds_after_a_runner_lands(string tag, bool drops)
    {
        using var w = new ObstacleRig();
        var tile = Tile(controller: false, new Vector3(3f, 0f, 4f));
        w.Step();
        Assert.False(tile.GetComponent<BoxCollider>()!.IsTrigger);
        Body(tag, new Vector3(3f, 1.1f, 4f));

        // The landing is recognised by the pending delayed call to Move; for an enemy it must not
        // come, and the wait runs out after one second.
        var landed = w.StepUntil(() => tile.IsCallLaterPending(nameof(balls.Move)), maxSeconds: 1f);
        Assert.Equal(drops, landed);
        if (!drops)
        {
            w.StepFor(1f);
            Assert.Equal(new Vector3(3f, 0f, 4f), tile.Transform.LocalPosition);
            return;
        }

        var landedAt = w.Now;
        while (w.Now < landedAt + 0.68f)
        {
            w.Step();
            Assert.Equal(new Vector3(3f, 0f, 4f), tile.Transform.LocalPosition);
        }
        Assert.True(w.StepUntil(() => tile.Transform.LocalPosition.y < 0f, maxSeconds: 0.1f));
        Assert.InRange(w.Now - landedAt, 0.7f - 1e-4f, 0.7f + 2 * ObstacleRig.Dt);
        Assert.Equal(new Vector3(3f, -0.2558731f, 4f), tile.Transform.LocalPosition);
    }
}
