namespace Duettia.Engine.Platform;

/// <summary>A device service that can fall back (to memory, to a fresh file) and say so once on screen.</summary>
public interface IReportsProblem
{
    /// <summary>A short sentence for the user, or null when all is well.</summary>
    string? Problem { get; }
}
