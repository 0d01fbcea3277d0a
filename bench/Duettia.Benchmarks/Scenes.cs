using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Benchmarks;

/// <summary>Headless scenes shaped like the app's screens, for the benchmarks.</summary>
internal static class Scenes
{
    /// <summary>Folders that exist already, so building a scene touches no disk.</summary>
    private sealed class FixedFolders : IFolders
    {
        public string DataPath => Path.GetTempPath();
        public string CachePath => Path.GetTempPath();
    }

    public static HeadlessHost NewHost() => new(new Devices { Random = new SeededRandom(1), Folders = new FixedFolders() });

    /// <summary>
    /// <paramref name="nodes"/> plain nodes in panels of 20 (every one with an image), the first
    /// <paramref name="tweens"/> of them moving back and forth forever.
    /// </summary>
    public static List<Node> Panels(Scene scene, int nodes, int tweens)
    {
        var canvas = scene.CreateNode("canvas");
        canvas.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
        var list = new List<Node>(nodes);
        Node? panel = null;
        for (var i = 0; i < nodes; i++)
        {
            if (i % 20 == 0)
            {
                panel = scene.CreateNode("panel " + i / 20, canvas);
                panel.Size = new Vector2(800, 600);
            }
            var n = scene.CreateNode("item " + i, panel);
            n.Size = new Vector2(60, 60);
            n.LocalPosition = new Vector3(i % 20 * 30 - 300, 0, 0);
            n.Add<Image>();
            list.Add(n);
        }
        for (var i = 0; i < tweens && i < list.Count; i++)
            list[i].MoveXBy(200, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        return list;
    }

    /// <summary>A strip of <paramref name="tiles"/> trigger tiles (160 wide, 20 apart) at canvas y 300, as the roulette builds it.</summary>
    public static Node Strip(Scene scene, int tiles)
    {
        var strip = scene.CreateNode("strip");
        strip.LocalPosition = new Vector3(0, 300, 0);
        for (var i = 0; i < tiles; i++)
        {
            var tile = scene.CreateNode("tile " + i, strip);
            tile.Size = new Vector2(160, 160);
            tile.LocalPosition = new Vector3(i * 180, 0, 0);
            tile.Add<Image>();
            tile.Add<Collider>();
        }
        return strip;
    }

    /// <summary>Casts the marker's ray up every frame, as the roulette's roll does.</summary>
    internal sealed class Marker : Component
    {
        public Collider? LastHit;
        public int Hits;

        protected internal override void OnFrame()
        {
            LastHit = Scene.Physics.RayCastUp(Node.WorldPosition);
            if (LastHit != null) Hits++;
        }
    }

    /// <summary>Runs left and right between two walls with the character mover, as the minigame's runner does.</summary>
    internal sealed class Runner : Component
    {
        private CharacterMover _mover = null!;
        private float _direction = 1;
        public int Contacts;

        protected internal override void OnCreated() => _mover = Node.Get<CharacterMover>()!;

        protected internal override void OnFrame()
        {
            var moved = _mover.Move(new Vector2(_direction * 600 * Scene.Time.DeltaTime, 0));
            if (moved.X == 0) _direction = -_direction;
        }

        protected internal override void OnTriggerContact(Collider other) => Contacts++;
    }

    /// <summary>Falls and wraps back to the top, as the minigame's obstacles and coins do.</summary>
    internal sealed class Faller : Component
    {
        protected internal override void OnFrame()
        {
            Node.Y -= 900 * Scene.Time.DeltaTime;
            if (Node.Y < -1000) Node.Y += 2000;
        }
    }
}
