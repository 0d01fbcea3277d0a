using System.Numerics;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Engine.Tests.Physics;

/// <summary>A headless scene and small builders for boxes.</summary>
internal static class PhysicsFixture
{
    private sealed class NoFolders : IFolders
    {
        public string DataPath => Path.GetTempPath();
        public string CachePath => Path.GetTempPath();
    }

    public static HeadlessHost NewHost() => new(new Devices { Random = new SeededRandom(1), Folders = new NoFolders() });

    /// <summary>A box centred at (x, y) of the given size, under <paramref name="parent"/> (the root if null).</summary>
    public static Collider Box(Scene scene, string name, float x, float y, float w, float h, bool trigger = true, Node? parent = null)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = new Vector3(x, y, 0);
        n.Size = new Vector2(w, h);
        var c = n.Add<Collider>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A row of <paramref name="count"/> tiles of 100 × 100 with a gap of 20 under a strip at (0, 300); tile i's centre is at local x 120 i.</summary>
    public static Node Row(Scene scene, int count, float stripX = 0)
    {
        var strip = scene.CreateNode("strip");
        strip.LocalPosition = new Vector3(stripX, 300, 0);
        for (var i = 0; i < count; i++) Box(scene, "tile " + i, 120 * i, 0, 100, 100, parent: strip);
        return strip;
    }
}

/// <summary>Writes down every trigger contact its node gets.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Seen { get; } = new();
    public Action<Collider>? OnContact { get; set; }

    protected internal override void OnTriggerContact(Collider other)
    {
        Seen.Add(other.Node.Name);
        OnContact?.Invoke(other);
    }
}
