namespace SchoolBus.Platform.Store;

public static class SetAsideNote
{
    /// <summary>Moves a damaged file out of the way under a name of its own, and says for the log where it went.</summary>
    public static string SetAsideSaying(this IDataFolder files, string name)
    {
        try
        {
            return "kept as " + files.SetAside(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it could not be moved aside (" + ex.Message + ")";
        }
    }
}
