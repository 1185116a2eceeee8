namespace Tovabell.Engine;

/// <summary>Where the game keeps settings and logs for this user (per world; named by the app's identity).</summary>
public static class DataFolder
{
    private sealed class State { public string? path; }

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>The folder in use; the resolved default until <see cref="Use"/> picks one.</summary>
    public static string Path => S.path ??= Resolve(null);

    /// <summary>
    /// First non-empty of: the override (command line), the app's data-folder variable,
    /// $XDG_DATA_HOME/&lt;app folder&gt;, ~/.local/share/&lt;app folder&gt;.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), EngineWorld.Current.identity);

    internal static string Resolve(string? overrideDir, Func<string, string?> env, string? home, AppIdentity app)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;
        var AppFolder = app.dataFolderName;

        var fromEnv = env(app.dataFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolder);

        if (string.IsNullOrEmpty(home)) home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            // No home at all (stripped service environment): keep going next to the game.
            home = AppContext.BaseDirectory;
        }
        return System.IO.Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Switches to <paramref name="dir"/>, creating it. False (and logged) if it can't be created.</summary>
    public static bool Use(string dir)
    {
        S.path = dir;
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Data folder {dir} could not be created ({ex.Message}).");
            return false;
        }
    }

    public static string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Forgets the chosen folder (tests).</summary>
    public static void Reset() => S.path = null;
}
