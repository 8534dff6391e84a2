/*
 * Checks the particle system against counts, positions and mesh data worked out by hand. Most
 * tests build a system with NewSystem, start it with Play or place particles directly with Emit,
 * then advance time through explicit Simulate calls, so results do not depend on a real clock.
 * Emit needs no Play before it, and Simulate moves particles placed that way. The renderer test
 * instead runs a whole engine frame through the shared fixture and inspects the resulting draw
 * list.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Drawing;
using Engine.Particles;
using Engine.UI;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// engine, even where the test body never names this field.
    /// </summary>
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Turns off automatic seeding and starting, so random draws repeat and nothing plays until the
    /// test says so. The setup callback runs last and can therefore override these defaults, as the
    /// seed test does with RandomSeed.
    /// </summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem> setup)
    {
        var so = new SceneObject("Sparks");
        var ps = so.AddComponent<ParticleSystem>();
        ps.AutoRandomSeed = false;
        ps.RandomSeed = 42;
        ps.PlayOnStart = false;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// Steady state is rate x lifetime: 10 x 1 = 10. At 0.5 s nothing has reached its 2 s lifetime,
    /// so 20 x 0.5 = 10 are alive. In the limit row 100 x 2 = 200 births are held to 25.
    /// </summary>
    public static TheoryData<string, float, float, int, bool, float, int> Counts => new()
    {
        // name, rate, lifetime, max, looping, seconds, expected live count
        { "rate fills up to rate x lifetime", 10f, 1f, 1000, true, 3f, 10 },
        { "half a second at 20 per second", 20f, 2f, 1000, true, 0.5f, 10 },
        { "the limit caps the count", 100f, 5f, 25, true, 2f, 25 },
        { "a one-shot cycle stops emitting and dies out", 10f, 1f, 1000, false, 7f, 0 },
        { "zero rate emits nothing", 0f, 1f, 1000, true, 2f, 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Live_counts_follow_rate_lifetime_and_limit(string name, float rate, float lifetime, int max, bool looping, float seconds, int expected)
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = rate;
            p.StartLifetime = new Vector2(lifetime);
            p.MaxParticles = max;
            p.Looping = looping;
            // Only the one-shot row runs past this cycle: births end by 5 s, the last particle
            // dies by 6 s, and at 7 s none is left.
            p.Duration = 5f;
        });
        ps.Play();
        // Steps of 1/20 s keep the float sums exact enough that births and deaths fall in known steps.
        for (var t = 0; t < (int)MathF.Round(seconds * 20); t++) ps.Simulate(0.05f);
        Assert.True(expected == ps.ParticleCount, $"{name}: expected {expected}, got {ps.ParticleCount}");
        // A looping system keeps playing even with no particles, as in the zero-rate row, while a
        // one-shot system stops once its cycle is over and its particles are gone.
        Assert.Equal(expected > 0 || looping, ps.IsPlaying);
    }

    [Fact]
    public void Bursts_fire_at_their_time_with_repeats_and_again_each_cycle()
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 0;
            // Longer than the 1.1 s simulated, so nothing dies and each count is the running sum
            // of the bursts.
            p.StartLifetime = new Vector2(10f);
            p.Duration = 1f;
            p.AddBurst(0f, 5);
            // The cycles argument counts firings in total: 3 particles at 0.5 s and 3 more at 0.7
            // s.
            p.AddBurst(0.5f, 3, cycles: 2, interval: 0.2f);
        });
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        // The step runs from 0.1 to 0.6 and never lands on 0.5, so a burst has to fire when its
        // time is crossed, not only when it is met exactly.
        ps.Simulate(0.5f); // to 0.6: the first repeat of the second burst
        Assert.Equal(8, ps.ParticleCount);
        ps.Simulate(0.2f); // to 0.8: its second repeat
        Assert.Equal(11, ps.ParticleCount);
        // Going from 0.8 to 1.1 passes the cycle end at 1.0, and the new cycle's burst at 0 must
        // fire within that same step.
        ps.Simulate(0.3f); // into the next cycle: the burst at 0 again
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void A_fixed_seed_replays_the_same_particles_and_another_seed_does_not()
    {
        // Builds a fresh system per call and returns positions in index order, so comparing two
        // runs checks count and order as well as values. The speed range and the circle shape give
        // the seed something to vary.
        Vector2[] Run(int seed)
        {
            var ps = NewSystem(p =>
            {
                p.RandomSeed = seed;
                p.EmissionRate = 50;
                p.StartSpeed = new Vector2(1, 5);
                p.ShapeType = ShapeType.Circle;
            });
            ps.Play();
            for (var i = 0; i < 30; i++) ps.Simulate(1 / 60f);
            return Enumerable.Range(0, ps.ParticleCount).Select(ps.GetParticlePosition).ToArray();
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Prewarm_starts_with_a_full_cycle_of_particles()
    {
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 30;
            p.StartLifetime = new Vector2(1f);
            p.Duration = 2f;
            p.Prewarm = true;
        });
        ps.Play();
        // No Simulate call comes first, so Play itself must have run the system ahead. Of the 60
        // births in the 2 s cycle only those of the last second are alive, 30 x 1 = 30, with one
        // either way for a birth or death on the boundary.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Theory]
    [InlineData(ShapeType.Cone, 0f, 0f, 1f)]      // radius 0, no spread: straight up
    [InlineData(ShapeType.Box, 4f, 2f, 1f)]
    [InlineData(ShapeType.Edge, 3f, 0f, 1f)]
    public void Shapes_place_particles_inside_them_and_send_them_up(ShapeType shape, float width, float height, float upward)
    {
        var ps = NewSystem(p =>
        {
            p.ShapeType = shape;
            // Half the width as radius and the full width as box size describe the same horizontal
            // extent, so one pair of bounds fits each shape.
            p.ShapeRadius = shape == ShapeType.Cone ? 0 : width / 2;
            p.ShapeAngle = 0;
            p.ShapeBox = new Vector2(width, height);
            p.StartSpeed = new Vector2(upward);
            p.EmissionRate = 0;
        });
        ps.Emit(200);
        for (var i = 0; i < ps.ParticleCount; i++)
        {
            var pos = ps.GetParticlePosition(i);
            // The 1e-4 margin absorbs float rounding for particles placed right at the border.
            Assert.InRange(pos.X, -width / 2 - 1e-4f, width / 2 + 1e-4f);
            Assert.InRange(pos.Y, -height / 2 - 1e-4f, height / 2 + 1e-4f);
        }
        ps.Simulate(1f);
        // After 1 s at speed 1 a start height between -height/2 and height/2 has risen by 1. For
        // the box row, with height 2, the accepted range is therefore -0.001 to 2.001.
        for (var i = 0; i < ps.ParticleCount; i++)
            Assert.InRange(ps.GetParticlePosition(i).Y, height / 2 + upward * 0.999f - height, height / 2 + upward * 1.001f);
    }

    [Fact]
    public void Circle_rim_particles_start_on_the_rim_and_fly_outwards()
    {
        var ps = NewSystem(p =>
        {
            p.ShapeType = ShapeType.Circle;
            p.ShapeRadius = 2;
            p.ShapeFromRim = true;
            p.StartSpeed = new Vector2(1);
            p.StartLifetime = new Vector2(5);
        });
        ps.Emit(50);
        for (var i = 0; i < 50; i++) Assert.Equal(2f, ps.GetParticlePosition(i).Length(), 3);
        ps.Simulate(1f);
        // Only a purely radial path gives 2 + 1 = 3; a particle leaving along the tangent would be
        // at sqrt(5), about 2.24.
        for (var i = 0; i < 50; i++) Assert.Equal(3f, ps.GetParticlePosition(i).Length(), 3);
    }

    [Fact]
    public void World_particles_stay_where_they_were_born_and_local_ones_move_with_the_object()
    {
        // Zero radius and zero speed put the particle exactly at the object's origin, so any later
        // offset comes from the transform alone.
        ParticleSystem Make(SimulationSpace space) => NewSystem(p =>
        {
            p.SimulationSpace = space;
            p.StartSpeed = Vector2.Zero;
            p.ShapeRadius = 0;
        });
        var world = Make(SimulationSpace.World);
        var local = Make(SimulationSpace.Local);
        foreach (var ps in new[] { world, local })
        {
            // The particle is born with the object at 10, which then moves to 50. The world system
            // must still report 10 and the local one 50.
            ps.Transform.LocalPosition = new Vector3(10, 0, 0);
            ps.Emit(1);
            ps.Transform.LocalPosition = new Vector3(50, 0, 0);
        }
        Assert.Equal(10f, Vector2.Transform(world.GetParticlePosition(0), world.SimulationToWorld).X, 4);
        Assert.Equal(50f, Vector2.Transform(local.GetParticlePosition(0), local.SimulationToWorld).X, 4);

        // On a doubled object, a world particle is born twice as large in the world as its start size.
        world.Transform.LocalScale = new Vector3(2, 2, 1);
        // Drops the particle born before the scaling, so the first quad in the mesh belongs to the
        // new one.
        world.Clear();
        world.Emit(1);
        var mesh = new Mesh();
        world.BuildMesh(mesh, new Vector4(0, 0, 1, 1));
        // Vertices 0 and 2 are opposite corners, so their X difference is the width of the quad.
        Assert.Equal(2f, mesh.Vertices[2].X - mesh.Vertices[0].X, 4);
    }

    [Fact]
    public void Gravity_bends_the_path()
    {
        var ps = NewSystem(p =>
        {
            p.ShapeRadius = 0;
            p.ShapeAngle = 0;
            p.StartSpeed = new Vector2(10);
            p.StartLifetime = new Vector2(5);
            p.Gravity = new Vector2(0, -10);
        });
        ps.Emit(1);
        for (var i = 0; i < 100; i++) ps.Simulate(0.01f);
        // Symplectic steps: y = v t - g t^2 / 2 - g t dt / 2 with dt = 0.01.
        Assert.Equal(10f - 5f - 0.05f, ps.GetParticlePosition(0).Y, 3);
    }

    [Fact]
    public void Draw_data_applies_colour_and_size_over_life()
    {
        var ps = NewSystem(p =>
        {
            p.ShapeRadius = 0;
            p.StartSpeed = Vector2.Zero;
            p.StartSize = new Vector2(2);
            p.StartLifetime = new Vector2(1);
            // White leaves the gradient's colour unchanged, so the expected vertex colour is
            // simply the midpoint of the two keys.
            p.StartColor = new Color(1, 1, 1, 1);
            p.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(1, new Color(1, 0, 0, 0)));
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var mesh = new Mesh();
        ps.BuildMesh(mesh, new Vector4(0, 0, 1, 1));

        Assert.Equal(4, mesh.VertexCount);
        // The two triangles of the quad share its four vertices, hence six indices.
        Assert.Equal(6, mesh.IndexCount);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), mesh.Colors[0]);
        // Size 2 at half of a 1-to-0 curve: a unit square around the centre.
        Assert.Equal(new Vector2(-0.5f, -0.5f), mesh.Vertices[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Vertices[2]);
    }

    [Fact]
    public void Renderers_draw_one_mesh_item_per_system_in_the_world_and_in_a_canvas()
    {
        UISystem.InstallHeadless(_f.Runtime, 400, 400);
        var camera = new SceneObject("Camera").AddComponent<Camera2D>();
        camera.OrthographicSize = 200;
        var additive = new Material(Shader.Additive);
        var world = NewSystem(p => { p.EmissionRate = 0; p.StartSpeed = Vector2.Zero; });
        world.SceneObject.AddComponent<ParticleSystemRenderer>().Material = additive;
        world.Emit(30);

        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = SceneObject.CreateUI("Confetti", canvas.Transform);
        var uiSystem = ui.AddComponent<ParticleSystem>();
        // The emission rate keeps its default here, so not starting the system is what holds the
        // count at the 12 emitted by hand.
        uiSystem.PlayOnStart = false;
        uiSystem.StartSpeed = Vector2.Zero;
        ui.AddComponent<UIParticleRenderer>();
        uiSystem.Emit(12);

        _f.Frames(1);
        var items = _f.Runtime.GetService<FrameRenderer>()!.List.Items.ToArray();
        var meshes = items.Where(i => i.Kind == DrawKind.Mesh).ToArray();
        // Each system becomes a single mesh item however many particles it has, with the world
        // item ahead of the canvas item. At six indices per particle the meshes hold 180 and 72.
        Assert.Equal(2, meshes.Length);
        Assert.Equal(DrawLayer.World, meshes[0].Layer);
        Assert.Same(additive, meshes[0].Material);
        Assert.Equal(30 * 6, meshes[0].Mesh!.IndexCount);
        Assert.Equal(DrawLayer.Canvas, meshes[1].Layer);
        Assert.Equal(12 * 6, meshes[1].Mesh!.IndexCount);
    }
}
