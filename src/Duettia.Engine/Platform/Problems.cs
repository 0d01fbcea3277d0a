namespace Duettia.Engine.Platform;

/// <summary>A device service that can fall back (to memory, to a fresh file) and say so once on screen.</summary>
public interface IReportsProblem
{
    /// <summary>What happened, with the technical detail (for the log), or null when all is well.</summary>
    string? Problem { get; }

    /// <summary>
    /// The interface-text key of a plain sentence for the user saying what happened and what it
    /// means for them, in the app's language; null when there is none (the app then says <see cref="Problem"/>).
    /// </summary>
    string? ProblemKey => null;
}
