namespace Duettia.Engine;

/// <summary>Clips its node's children to the node's rectangle, for drawing and for presses.</summary>
public sealed class ClipRect : Component, IClipper
{
    public bool Clips { get; set; } = true;
}
