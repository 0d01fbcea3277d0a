using System.Numerics;

namespace Duettia.Engine.Tests;

/// <summary>A copy given back to its pool and taken again must start its life as a new copy does.</summary>
public class TemplatePoolTests
{
    private sealed class Fixture
    {
        public readonly List<string> Journal = new();
        public readonly Hosting.HeadlessHost Host;
        public readonly Node Field;
        public readonly TemplatePool Pool;
        public readonly Template Drop;

        public Fixture()
        {
            Host = Kit.Host(s => Kit.Box(s, "Field", w: 1000, h: 1000));
            Field = Host.Scene.Find("Field")!;
            Drop = new Template("Drop", n =>
            {
                n.Size = new Vector2(50, 20);
                n.Tag = "Drop";
                n.Add<Image>();
                n.Add(new Collider { IsTrigger = true });
                Recorder.On(n, "drop", Journal);
            });
            Pool = new TemplatePool(Drop, Field);
        }

        /// <summary>A copy taken and then changed the way a life changes it: moved, scaled, turned, faded, renamed, a tween running.</summary>
        public Node UsedCopy()
        {
            var copy = Pool.Take();
            Host.Frame();
            copy.LocalPosition = new Vector3(300, -200, 1);
            copy.LocalScale = new Vector3(3, 0.5f, 1);
            copy.Rotation = 40;
            copy.GroupAlpha = 0.3f;
            copy.Size = new Vector2(7, 7);
            copy.Name = "Used";
            copy.Tag = "Other";
            copy.MoveY(-900, 10);
            return copy;
        }
    }

    [Fact]
    public void A_copy_taken_again_has_the_templates_look_runs_its_first_frame_again_and_keeps_no_tween()
    {
        var f = new Fixture();
        var fresh = f.Pool.Take();
        var look = (fresh.LocalPosition, fresh.LocalScale, fresh.Rotation, fresh.GroupAlpha, fresh.Size, fresh.Name, fresh.Tag);
        f.Pool.Return(fresh);
        f.Host.Frame();

        var copy = f.UsedCopy();
        Assert.Same(fresh, copy);
        Kit.Box(f.Host.Scene, "Later", f.Field); // something added since: the copy must come back on top of it
        f.Pool.Return(copy);
        Assert.False(copy.ActiveSelf);
        f.Host.Frame();
        f.Journal.Clear();

        var again = f.Pool.Take();
        Assert.Same(copy, again);
        Assert.Equal(look, (again.LocalPosition, again.LocalScale, again.Rotation, again.GroupAlpha, again.Size, again.Name, again.Tag));
        Assert.Same(again, f.Field.Children[^1]);
        Assert.True(again.ActiveInTree);
        // As for a new copy: shown at once, the first-frame hook in the next frame and only then every frame.
        Assert.Equal(["drop.shown"], f.Journal);
        f.Host.Frame();
        Assert.Equal(["drop.shown", "drop.first", "drop.frame"], f.Journal);
        f.Host.Advance(1);
        Assert.Equal(look.LocalPosition, again.LocalPosition); // the last life's slide is not carried over
    }

    [Fact]
    public void A_copy_is_handed_out_again_only_after_the_frame_it_came_back_in()
    {
        var f = new Fixture();
        var first = f.Pool.Take();
        f.Host.Frame();
        f.Pool.Return(first);
        var second = f.Pool.Take();
        Assert.NotSame(first, second);
        Assert.Equal(2, f.Pool.Made);
        f.Host.Frame();
        Assert.Same(first, f.Pool.Take());
        Assert.Equal(2, f.Pool.Made);
    }

    [Fact]
    public void A_touch_in_a_new_life_is_a_new_contact()
    {
        var f = new Fixture();
        var wall = Kit.Box(f.Host.Scene, "Wall", f.Field, 200, 200);
        wall.Add(new Collider { IsTrigger = true });
        var counter = wall.Add(new ContactCounter());
        var copy = f.Pool.Take();
        f.Host.Frame();
        f.Host.Frame();
        Assert.Equal(1, counter.Count);
        // Returned while touching and taken again on the same spot: it touches anew.
        f.Pool.Return(copy);
        f.Host.Frame();
        Assert.Same(copy, f.Pool.Take());
        f.Host.Frame();
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void Reserved_copies_come_first_a_copy_returned_twice_comes_back_once_and_a_destroyed_one_is_dropped()
    {
        var f = new Fixture();
        f.Pool.Reserve(3);
        Assert.Equal((3, 3), (f.Pool.Made, f.Pool.FreeCount));
        Assert.All(f.Field.Children.Where(c => c.Name == "Drop"), c => Assert.False(c.ActiveSelf));
        var a = f.Pool.Take();
        var b = f.Pool.Take();
        var c = f.Pool.Take();
        Assert.Equal(3, f.Pool.Made);
        f.Host.Frame();
        f.Pool.Return(a);
        f.Pool.Return(a); // twice: kept once
        f.Pool.Return(b);
        b.Destroy();
        f.Host.Frame();
        Assert.Same(a, f.Pool.Take());
        var fresh = f.Pool.Take();
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.NotSame(c, fresh);
        Assert.Equal(4, f.Pool.Made);
        Assert.Throws<InvalidOperationException>(() => f.Pool.Return(Kit.Box(f.Host.Scene, "Stranger")));
    }

    private sealed class ContactCounter : Component
    {
        public int Count;
        protected internal override void OnTriggerContact(Collider other) => Count++;
    }
}
