namespace Duettia.Engine.Platform;

/// <summary>A device service that can fall back (to memory, to a fresh file) and say so once on screen.</summary>
public interface IReportsProblem
{
    /// <summary>What happened, with the technical detail (for the log), or null when all is well. It may appear during the run.</summary>
    string? Problem { get; }

    /// <summary>
    /// The interface-text key of a plain sentence for the user saying what happened and what it
    /// means for them, in the app's language (one of <see cref="ProblemTexts"/>); null when there is
    /// none (the app then says <see cref="Problem"/>).
    /// </summary>
    string? ProblemKey => null;
}

/// <summary>The interface-text keys that tell the user a device service fell back.</summary>
public static class ProblemTexts
{
    /// <summary>The settings cannot be written (read-only folder, file or disk); what was stored is shown, changes last for the run.</summary>
    public const string SettingsReadOnly = "problem_settings_readonly";
    /// <summary>Writing the settings failed during the run; changes from now on last only until the app closes.</summary>
    public const string SettingsStoppedSaving = "problem_settings_unsaved";
    /// <summary>The settings file is damaged and could not be set aside; settings last for the run.</summary>
    public const string SettingsDamaged = "problem_settings_damaged";
    /// <summary>The settings file was damaged or not the app's; it was kept aside and fresh settings started.</summary>
    public const string SettingsReplaced = "problem_settings_reset";
    /// <summary>The data folder could not be used; this run's data is in the temp folder.</summary>
    public const string DataInTempFolder = "problem_data_temp";
    /// <summary>No data folder could be used safely; nothing is kept after the app closes.</summary>
    public const string DataNotKept = "problem_data_not_kept";
}
