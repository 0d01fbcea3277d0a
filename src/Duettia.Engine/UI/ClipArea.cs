namespace Duettia.Engine;

/// <summary>Clips its node's children to the node's rectangle, for drawing and for presses.</summary>
public sealed class ClipArea : Component, IClipper
{
    public bool Clips { get; set; } = true;
}
