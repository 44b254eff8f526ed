namespace Tileburst.Desktop.Hosting;

/// <summary>The process exit codes of the host.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The run started but could not finish what was asked (a screenshot not written, a level that failed to load).</summary>
    public const int Failure = 1;

    /// <summary>The command line made no sense: an unknown option, a bad value, options that do not go together.</summary>
    public const int Usage = 2;

    public const int NoDisplay = 3;

    /// <summary>The data directory (--data-dir, TILEBURST_DATA_DIR or the default) is a file or cannot be created.</summary>
    public const int DataDirectoryUnusable = 4;
}
