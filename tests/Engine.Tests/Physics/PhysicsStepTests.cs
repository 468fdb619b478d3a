/*
 * Runs small scenes through the physics step and checks resting, forces, contact events and
 * collider ownership. Most tests build a ground or a trigger zone and a body, let the rig advance,
 * then compare poses or the lines a PhysicsProbe has gathered. Each test holds its WorldRig in a
 * using declaration, so the world goes away when the test ends, also after a failed assertion. The
 * expected numbers rest on unit shapes: a half size or radius of 0.5 and a ground top at y = 0.5.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PhysicsStepTests
{
    [Theory]
    [InlineData("box", 0f)]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", 0f)]
    [InlineData("box", 20f)]
    [InlineData("capsule", 25f)]
    public void A_falling_body_comes_to_rest_on_the_surface(string shape, float tilt)
    {
        using var w = new WorldRig();
        var ground = PhysicsScene.Ground(tilt);
        var body = PhysicsScene.Body(shape, new Vector3(0f, 3f, 0f));
        w.Steps(150);
        // Taken after the fall, so the further 50 steps show whether the body still creeps or
        // slides down the slope.
        var settled = body.Position;
        w.Steps(50);

        Assert.True((body.Position - settled).magnitude < 0.01f, $"still moving: {settled} -> {body.Position}");
        Assert.True(body.Velocity.magnitude < 0.05f, $"velocity {body.Velocity}");
        var normal = ground.Transform.Up;
        // Distance of the body's centre from the surface, measured along the ground's normal so
        // that it also holds on a slope; 0.5 is half the ground's thickness. A box lying flat
        // gives about 0.5, and the upper bound leaves room for a capsule that stays upright.
        var height = Vector3.Dot(body.Position - ground.Transform.Position, normal) - 0.5f;
        Assert.InRange(height, 0.4f, 1.05f);
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses()
    {
        // Each call builds and disposes a world of its own, so nothing carries over to the second
        // run. The position is read before the using declaration disposes the rig.
        Vector3 Run()
        {
            using var w = new WorldRig();
            PhysicsScene.Ground(15f);
            var a = PhysicsScene.Body("capsule", new Vector3(0f, 3f, 0f), "a");
            PhysicsScene.Body("box", new Vector3(0.3f, 5f, 0.2f), "b");
            a.AddForce(new Vector3(1f, 0f, 2f), ForceKind.Impulse);
            w.Steps(120);
            return a.Position;
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// With a mass of 2 and a push of 5, an impulse gives 5 / 2 = 2.5, a velocity change ignores
    /// the mass and gives 5, and a force acts for one step of 0.02 and gives 5 / 2 * 0.02 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.Impulse, 2.5f)]
    [InlineData(ForceKind.VelocityChange, 5f)]
    [InlineData(ForceKind.Force, 0.05f)]
    public void Force_kinds_change_the_velocity_as_named(ForceKind kind, float expectedSpeed)
    {
        using var w = new WorldRig();
        var body = PhysicsScene.Body("sphere", Vector3.zero);
        // Without this, gravity would add its own share to the speed being compared.
        body.UseGravity = false;
        body.Mass = 2f;

        body.AddForce(Vector3.up * 5f, kind);
        w.World.Step(0.02f);

        Assert.Equal(expectedSpeed, body.Velocity.y, 4);
        Assert.True(body.Position.y > 0f);
    }

    [Fact]
    public void An_impulse_launches_a_resting_body_and_does_nothing_to_a_kinematic_one()
    {
        using var w = new WorldRig();
        PhysicsScene.Ground();
        // At y = 1 a unit box just touches the ground's top, so both bodies start at rest instead
        // of falling first.
        var dynamic = PhysicsScene.Body("box", new Vector3(-3f, 1f, 0f), "dynamic");
        var kinematic = PhysicsScene.Body("box", new Vector3(3f, 1f, 0f), "kinematic");
        kinematic.IsKinematic = true;
        w.Steps(20);

        dynamic.AddForce(Vector3.up * 8f, ForceKind.Impulse);
        kinematic.AddForce(Vector3.up * 8f, ForceKind.Impulse);
        kinematic.AddForce(Vector3.up * 100f);
        w.Steps(20);

        Assert.True(dynamic.Position.y > 3f, $"dynamic at {dynamic.Position}");
        Assert.Equal(new Vector3(3f, 1f, 0f), kinematic.Position);
        Assert.Equal(Vector3.zero, kinematic.Velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_enters_and_leaves_a_trigger_once()
    {
        using var w = new WorldRig();
        var zone = new Node("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var runner = PhysicsScene.Body("capsule", new Vector3(-5f, 0f, 0f), "runner");
        runner.IsKinematic = true;
        var runnerProbe = runner.AddComponent<PhysicsProbe>();

        // Moves x from -5 to 5 in steps of 0.2. The shapes overlap while x is roughly between -1
        // and 1, so several steps in a row find the overlap and only the first may report an
        // entry.
        for (var i = 0; i <= 50; i++)
        {
            runner.Transform.Position = new Vector3(-5f + i * 0.2f, 0f, 0f);
            w.World.Step(0.02f);
        }

        Assert.Equal(["runner trigger entered zone", "runner trigger exited zone"], runnerProbe.Events);
        Assert.Equal(["zone trigger entered runner", "zone trigger exited runner"], zoneProbe.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_whose_collider_goes_away_tells_the_body_it_left(bool destroy)
    {
        using var w = new WorldRig();
        var zone = new Node("zone").AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var runner = PhysicsScene.Body("capsule", Vector3.zero, "runner");
        runner.IsKinematic = true;
        var probe = runner.AddComponent<PhysicsProbe>();
        w.World.Step(0.02f);

        // Either way the collider stops taking part without the runner having moved, so the exit
        // cannot come from a change of position.
        if (destroy) EngineObject.Destroy(zone.Node);
        else zone.Enabled = false;
        w.World.Step(0.02f);
        // A second step would bring out an exit that is reported twice.
        w.World.Step(0.02f);

        // A destroyed collider has lost its name by then.
        Assert.Equal(["runner trigger entered zone", "runner trigger exited " + (destroy ? "" : "zone")], probe.Events);
    }

    [Fact]
    public void Trigger_events_once_warmed_up_allocate_nothing()
    {
        using var w = new WorldRig();
        // The zones stand at x = 0, 4 and 8 and the runner goes from -3 to 11, so a pass enters
        // and leaves each of them once. Both ends lie clear of the zones, so the jump back to the
        // start adds no event.
        for (var i = 0; i < 3; i++)
        {
            var zone = new Node("zone " + i);
            zone.Transform.Position = new Vector3(i * 4f, 0f, 0f);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<Counter>();
        }
        var runner = PhysicsScene.Body("capsule", new Vector3(-3f, 0f, 0f), "runner");
        runner.IsKinematic = true;
        var counter = runner.AddComponent<Counter>();
        void Pass()
        {
            for (var i = 0; i <= 70; i++)
            {
                runner.Transform.Position = new Vector3(-3f + i * 0.2f, 0f, 0f);
                w.World.Step(0.02f);
            }
        }
        // The first pass lets lists and caches grow to their size and is not measured; only the
        // second must allocate nothing.
        Pass();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Pass();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three zones in each of two passes.
        Assert.Equal((6, 6), (counter.Entered, counter.Exited));
    }

    /// <summary>
    /// Counts instead of writing text, since the strings a PhysicsProbe builds would themselves be
    /// allocations.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Entered;
        public int Exited;

        protected override void OnTriggerEntered(Collider other) => Entered++;
        protected override void OnTriggerExited(Collider other) => Exited++;
    }

    [Fact]
    public void A_trigger_flag_switched_at_run_time_lets_the_body_through()
    {
        using var w = new WorldRig();
        var ground = PhysicsScene.Ground();
        var body = PhysicsScene.Body("sphere", new Vector3(0f, 1.5f, 0f));
        var probe = body.AddComponent<PhysicsProbe>();
        w.Steps(50);
        Assert.Equal(["body collision entered ground"], probe.Events);

        // The ball is resting on the ground at this moment, so the contact has to end as a
        // collision before it begins again as a trigger.
        ground.IsTrigger = true;
        w.Steps(50);

        Assert.Equal(["body collision entered ground", "body collision exited ground", "body trigger entered ground", "body trigger exited ground"],
            probe.Events);
        // The ground's underside is at -0.5 and the ball's radius is 0.5, so below -1 the ball is
        // wholly through.
        Assert.True(body.Position.y < -1f);
    }

    [Fact]
    public void Collision_entered_tells_each_side_about_the_other()
    {
        using var w = new WorldRig();
        var ground = PhysicsScene.Ground();
        var groundProbe = ground.AddComponent<PhysicsProbe>();
        var ball = PhysicsScene.Body("sphere", new Vector3(2f, 2f, 1f), "ball");
        var ballProbe = ball.AddComponent<PhysicsProbe>();

        w.Steps(60);

        var toBall = Assert.Single(ballProbe.Collisions);
        Assert.Same(ground, toBall.Collider);
        // The ground has a collider but no rigid body, so the ball is told of no body on the other
        // side.
        Assert.True(toBall.Body == null);
        Assert.Same(ground.Node, toBall.Node);
        // The normal points towards the receiver: up for the ball, and down for the ground in the
        // last assertion.
        Assert.True(Vector3.Distance(toBall.Normal, Vector3.up) < 0.01f, $"normal {toBall.Normal}");
        Assert.True(Vector3.Distance(toBall.Point, new Vector3(2f, 0.5f, 1f)) < 0.05f, $"point {toBall.Point}");
        var toGround = Assert.Single(groundProbe.Collisions);
        Assert.Same(ball.GetComponent<SphereCollider>(), toGround.Collider);
        Assert.Same(ball, toGround.Body);
        Assert.True(Vector3.Distance(toGround.Normal, Vector3.down) < 0.01f);
    }

    [Fact]
    public void A_child_collider_belongs_to_the_parent_body_and_its_events_reach_the_body_node()
    {
        using var w = new WorldRig();
        PhysicsScene.Ground();
        var zone = new Node("zone");
        zone.Transform.Position = new Vector3(0f, 1f, 1.5f);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var root = new Node("runner");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        // The body is added before the child and its collider exist, so the collider has to find
        // its body when it is added further down.
        var body = root.AddComponent<RigidBody>();
        var rootProbe = root.AddComponent<PhysicsProbe>();
        var child = new Node("feet");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var feet = child.AddComponent<BoxCollider>();
        var childProbe = child.AddComponent<PhysicsProbe>();

        w.Steps(100);
        Assert.Same(body, feet.AttachedBody);
        // The feet hang 1 below the root and reach 0.5 further down, so on a top face at 0.5 the
        // root rests at 0.5 + 0.5 + 1 = 2.
        Assert.InRange(root.Transform.Position.y, 1.95f, 2.05f);

        // At rest the feet end at z = 0.5 and the zone begins at 1, so it takes this push to reach
        // it.
        body.AddForce(Vector3.forward * 5f, ForceKind.VelocityChange);
        w.Steps(50);

        Assert.Contains("runner collision entered ground", rootProbe.Events);
        Assert.Contains("runner trigger entered zone", rootProbe.Events);
        Assert.Empty(childProbe.Events);
    }
}
