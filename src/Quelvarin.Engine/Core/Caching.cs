namespace Quelvarin.Engine;

/// <summary>
/// The engine's download cache: the "Cache" folder in the program's data folder, where downloaded
/// files may be kept between runs. <see cref="ClearCache"/> empties it.
/// </summary>
public static class Caching
{
    public const string FolderName = "Cache";

    public static string CachePath => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Deletes everything in the cache folder; false when something could not be deleted (in use, no right).</summary>
    public static bool ClearCache()
    {
        var folder = new DirectoryInfo(CachePath);
        if (!folder.Exists)
        {
            return true;
        }

        try
        {
            foreach (var file in folder.EnumerateFiles())
            {
                file.Delete();
            }

            foreach (var sub in folder.EnumerateDirectories())
            {
                sub.Delete(recursive: true);
            }

            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
