namespace Duettia.Engine.Platform;

/// <summary>A device service that can fall back (to memory, to a fresh file) and say so once on screen.</summary>
public interface IReportsProblem
{
    /// <summary>
    /// The id of the interface text that tells the user what happened (one of <see cref="ProblemTexts"/>),
    /// or null when all is well. It may change during the run; the details are in the log.
    /// </summary>
    string? Problem { get; }
}

/// <summary>The ids of the interface texts that tell the user a device service fell back.</summary>
public static class ProblemTexts
{
    /// <summary>The settings cannot be written (read-only folder or file); what was stored is shown, changes last for the run.</summary>
    public const string SettingsReadOnly = "problem_settings_read_only";
    /// <summary>Writing the settings failed during the run; changes from now on last only until the app closes.</summary>
    public const string SettingsStoppedSaving = "problem_settings_stopped_saving";
    /// <summary>The settings file was damaged or not the app's; it was kept aside and fresh settings started.</summary>
    public const string SettingsReplaced = "problem_settings_replaced";
    /// <summary>The data folder could not be used; this run's data is in the temp folder.</summary>
    public const string DataInTempFolder = "problem_data_temp_folder";
    /// <summary>No data folder could be used safely; nothing is kept after the app closes.</summary>
    public const string DataNotKept = "problem_data_not_kept";
}
