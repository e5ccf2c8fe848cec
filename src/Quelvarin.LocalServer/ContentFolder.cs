/*
 * Tests each candidate folder for the wire key file, so a "content" directory without it is passed
 * over and the search goes on.
 */
namespace Quelvarin.LocalServer;

/// <summary>Finds the game's content folder: $QUELVARIN_CONTENT, else the nearest "content" folder at or above the program.</summary>
public static class ContentFolder
{
    public static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("QUELVARIN_CONTENT");
        // A variable naming a folder without that file raises no error; the search below runs
        // instead.
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, Wire.WireKey.FileName)))
        {
            return env;
        }

        // Climbs from the program's directory, not the working directory, until Parent is null at
        // the root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, Wire.WireKey.FileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The content folder (with " + Wire.WireKey.FileName + ") was not found; set QUELVARIN_CONTENT.");
    }
}
