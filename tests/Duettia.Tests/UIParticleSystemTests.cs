/*
 * Runs a particle emitter inside a started app and checks how many particles fly, where they are
 * and when emission ends. The emitter is configured first and then added to a node, frames are
 * stepped by hand, and the child nodes are read back. Counts are checked as ranges because the
 * frame on which a particle starts can shift them by one or so.
 */
using System.Numerics;
using Duettia.Engine;

namespace Duettia.Tests;

public class UIParticleSystemTests
{
    /// <summary>Puts an emitter on the canvas of a running app; its created and shown hooks run at once.</summary>
    private static (AppHost App, UIParticleSystem Emitter) Emitter(UIParticleSystem emitter)
    {
        var app = AppHost.Start();
        var node = app.Node("Canvas").AddChild("Emitter");
        // Adding runs the created hook at once, so settings it reads, such as PlayOnAwake, must
        // already be in the object initialiser.
        node.Add(emitter);
        return (app, emitter);
    }

    /// <summary>
    /// The list is a snapshot of which nodes belong to it, but the nodes stay live: a later read of
    /// position or ActiveSelf gives the current state.
    /// </summary>
    private static List<Node> Pool(UIParticleSystem e) => e.Node.Children.Where(c => c.Name == "Particle").ToList();
    /// <summary>
    /// ActiveSelf is the particle's own flag, so particles still count as flying while their
    /// emitter is hidden.
    /// </summary>
    private static List<Node> Flying(UIParticleSystem e) => Pool(e).Where(c => c.ActiveSelf).ToList();

    [Fact]
    public void With_the_defaults_the_pool_holds_56_hidden_particles_and_ten_start_each_second()
    {
        var (app, e) = Emitter(new UIParticleSystem { PlayOnAwake = false });
        var pool = Pool(e);
        Assert.Equal(56, pool.Count);
        Assert.All(pool, p => Assert.False(p.ActiveSelf));
        Assert.All(pool, p => Assert.False(p.Get<Image>()!.RaycastTarget));
        Assert.False(e.IsPlaying);

        e.Play();
        Assert.True(e.IsPlaying);
        app.Advance(2.05f);
        Assert.InRange(Flying(e).Count, 19, 21);
        // Starting particles took hidden nodes from the pool and created none.
        Assert.Equal(56, Pool(e).Count);
    }

    [Fact]
    public void An_emitter_that_plays_on_awake_starts_when_it_is_created()
    {
        var (app, e) = Emitter(new UIParticleSystem());
        Assert.True(e.IsPlaying);
        app.Advance(0.55f);
        Assert.InRange(Flying(e).Count, 4, 6);
    }

    [Fact]
    public void Without_looping_emission_stops_after_the_duration_while_flying_particles_finish()
    {
        var (app, e) = Emitter(new UIParticleSystem { Looping = false });
        app.Advance(4.9f);
        Assert.True(e.IsPlaying);
        app.Advance(0.2f);
        Assert.False(e.IsPlaying);
        var flying = Flying(e).Count;
        // Ten a second for about 5 s gives some 50, nearly all still in flight because a particle
        // lives about as long as the emission lasted.
        Assert.InRange(flying, 45, 52);
        app.Advance(1f);
        Assert.InRange(Flying(e).Count, 1, flying - 1);
        app.Advance(4.1f);
        Assert.Empty(Flying(e));
    }

    [Fact]
    public void Switching_looping_off_after_the_duration_stops_emission_on_the_next_frame()
    {
        var (app, e) = Emitter(new UIParticleSystem { Lifetime = 1 });
        // Six seconds is past the duration, so only Looping keeps the emitter playing, and a
        // single frame without it must be enough to stop.
        app.Advance(6f);
        Assert.True(e.IsPlaying);
        e.Looping = false;
        app.Host.Frame();
        Assert.False(e.IsPlaying);
        app.Advance(1.1f);
        Assert.Empty(Flying(e));
    }

    [Fact]
    public void An_angle_of_zero_sends_every_particle_along_the_direction()
    {
        var (app, e) = Emitter(new UIParticleSystem
        {
            EmissionAngle = 0, EmissionDirection = new Vector2(3, 4), Gravity = 0, Speed = 100,
        });
        app.Advance(1.5f);
        var flying = Flying(e);
        Assert.True(flying.Count >= 10);
        foreach (var p in flying)
        {
            var pos = new Vector2(p.X, p.Y);
            // Even the newest particle must have left the origin, which also keeps the divisions
            // below valid. (3, 4) has length 5, hence 0.6 and 0.8.
            Assert.True(pos.Length() > 0);
            Assert.Equal(0.6f, pos.X / pos.Length(), 0.0001f);
            Assert.Equal(0.8f, pos.Y / pos.Length(), 0.0001f);
        }
        // The oldest has flown for about 1.4 s at 100 units a second.
        Assert.InRange(flying.Max(p => new Vector2(p.X, p.Y).Length()), 130, 150);
    }

    /// <summary>
    /// Each frame adds Gravity times age, not scaled by frame time, so the fall depends on the
    /// frame rate: at 60 fps -10 * (1/60 + ... + 60/60) = -305, at 30 fps -10 * 15.5 = -155.
    /// </summary>
    [Theory]
    [InlineData(60, -305)]
    [InlineData(30, -155)]
    public void The_fall_is_added_once_per_frame_and_grows_with_the_age(int fps, float fallAfterOneSecond)
    {
        var (app, e) = Emitter(new UIParticleSystem { Speed = 0, Gravity = -10, EmissionsPerSecond = 1, EmissionAngle = 0 });
        var guard = 0;
        while (Flying(e).Count == 0 && guard++ < 200) app.Host.Frame(1f / fps);
        var particle = Assert.Single(Flying(e));
        // Starts at 1 because the frame that launched the particle already counted as its first
        // step.
        for (var i = 1; i < fps; i++) app.Host.Frame(1f / fps);
        Assert.Equal(0, particle.X, 0.001f);
        Assert.Equal(fallAfterOneSecond, particle.Y, 0.5f);
    }

    [Fact]
    public void Size_speed_colour_and_spin_follow_the_relative_age()
    {
        var (app, e) = Emitter(new UIParticleSystem
        {
            PlayOnAwake = false, Lifetime = 2, EmissionsPerSecond = 1, Gravity = 0, Speed = 10, Size = 2, Rotation = 90, EmissionAngle = 0,
            SizeOverLifetime = Curve.Linear(0, 1),
            SpeedOverLifetime = new Curve((0f, 0f), (0.5f, 0f), (0.51f, 1f), (1f, 1f)),
            ColorOverLifetime = new Gradient((0f, Color.White), (1f, Color.Black.WithAlpha(0))),
        });
        e.Play();
        var guard = 0;
        while (Flying(e).Count == 0 && guard++ < 200) app.Host.Frame();
        var p = Assert.Single(Flying(e));
        // The launching frame already aged the particle by 1/60 s, so this brings it to 1 s.
        app.Advance(1f - 1 / 60f);
        // Half-way through its 2 s: half its full size, not moved yet, turned by 90 degrees, half-way to clear black.
        Assert.Equal(1, p.LocalScale.X, 0.02f);
        Assert.Equal(0, p.Y, 0.01f);
        Assert.Equal(90, p.Rotation, 0.5f);
        var c = p.Get<Image>()!.Color;
        Assert.InRange(c.R, 120, 135);
        Assert.InRange(c.A, 120, 135);
    }

    [Fact]
    public void Hiding_the_emitter_stops_it_and_leaves_flying_particles_where_they_are_until_it_is_shown_again()
    {
        var (app, e) = Emitter(new UIParticleSystem());
        app.Advance(1f);
        var flying = Flying(e);
        var positions = flying.Select(p => p.LocalPosition).ToList();
        e.Node.Hide();
        Assert.False(e.IsPlaying);
        app.Advance(1f);
        // The same nodes must still be active, and the next check rereads their positions against
        // the values copied before hiding.
        Assert.Equal(flying, Flying(e));
        Assert.Equal(positions, flying.Select(p => p.LocalPosition));

        // Shown again, the stranded particles are cleared and the whole pool serves the next burst.
        e.Node.Show();
        Assert.Empty(Flying(e));
        // PlayOnAwake is on here, yet showing the node again does not restart emission; only Play
        // does.
        Assert.False(e.IsPlaying);
        e.Play();
        app.Advance(1f);
        Assert.InRange(Flying(e).Count, 9, 11);
    }

    [Fact]
    public void A_companion_emitter_plays_and_stops_with_its_leader()
    {
        var app = AppHost.Start();
        var node = app.Node("Canvas").AddChild("Burst");
        var leader = node.Add(new UIParticleSystem { PlayOnAwake = false, Looping = false });
        var other = node.AddChild("Other");
        var follower = other.Add(new UIParticleSystem { PlayOnAwake = false, Looping = false });
        other.Add(new ParticleCompanion { leader = leader, follower = follower });
        // Both emitters were built with Looping off, so the follower can only get it from the
        // leader. Six seconds outlasts the duration, so a follower that had not received it would
        // have stopped.
        leader.Looping = true;
        leader.Play();
        app.Advance(6f);
        Assert.True(follower.IsPlaying);
        Assert.True(follower.Looping);
        leader.Looping = false;
        app.Advance(0.1f);
        Assert.False(leader.IsPlaying);
        Assert.False(follower.IsPlaying);
    }
}
