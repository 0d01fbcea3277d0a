using Duettia.Engine;

namespace Duettia;

/// <summary>Builds the app's one scene.</summary>
public static class AppScene
{
    /// <summary>Creates every node and component of the app in <paramref name="scene"/> and wires every field.</summary>
    public static void Build(Scene scene)
    {
        using (scene.Build())
        {
            Showcase.Build(scene);
        }
    }
}
