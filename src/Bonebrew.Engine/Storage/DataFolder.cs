namespace Bonebrew.Engine;

/// <summary>
/// The folder where saves, settings and logs go: the <c>--data-dir</c> value when given, else
/// <c>$XDG_DATA_HOME/bonebrew</c>, else <c>~/.local/share/bonebrew</c>. Created on first use.
/// </summary>
public static class DataFolder
{
    /// <summary>The command-line option that chooses the folder.</summary>
    public const string Option = "--data-dir";

    private const string AppFolderName = "bonebrew";

    private static string? s_override;
    private static string? s_path;

    /// <summary>The data folder, as an absolute path; created when first asked for.</summary>
    public static string Path
    {
        get
        {
            if (s_path == null)
            {
                var path = Resolve(s_override, Environment.GetEnvironmentVariable, HomeFolder());
                Directory.CreateDirectory(path);
                s_path = path;
            }

            return s_path;
        }
    }

    /// <summary>Uses <paramref name="dataDir"/> (the <c>--data-dir</c> value) from now on; null goes back to the user's data folder.</summary>
    public static void Configure(string? dataDir)
    {
        if (dataDir != null && dataDir.Trim().Length == 0)
        {
            throw new ArgumentException($"Option `{Option}`: the folder is empty; give a folder path.", nameof(dataDir));
        }

        s_override = dataDir;
        s_path = null;
    }

    /// <summary>Configures the folder from the command line (<c>--data-dir DIR</c> or <c>--data-dir=DIR</c>); returns the value found or null.</summary>
    public static string? ConfigureFromCommandLine(IReadOnlyList<string> args)
    {
        var value = FindOption(args);
        Configure(value);
        return value;
    }

    /// <summary>A path inside the data folder.</summary>
    public static string GetPath(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    /// <summary>The <c>--data-dir</c> value of <paramref name="args"/>, or null; the last one wins.</summary>
    public static string? FindOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == Option)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"Option `{Option}` needs a folder: `{Option} DIR`.", nameof(args));
                }

                value = args[++i];
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                value = arg[(Option.Length + 1)..];
            }
        }

        return value;
    }

    /// <summary>
    /// Chooses the folder without touching the disk. A relative <c>XDG_DATA_HOME</c> is ignored, as
    /// the XDG base directory rules ask.
    /// </summary>
    public static string Resolve(string? dataDir, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return System.IO.Path.GetFullPath(dataDir);
        }

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, AppFolderName);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException($"No data folder: neither `XDG_DATA_HOME` nor a home folder is set; pass `{Option} DIR`.");
        }

        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static string? HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
