namespace Nestling.Server;

/// <summary>
/// The school's database file is damaged or is no database (a text file, a cut-off copy, a folder in
/// its place). The message names the file and what the user can do; nothing was changed.
/// </summary>
public sealed class BrokenSchoolDatabaseException : IOException
{
    public BrokenSchoolDatabaseException(string dataFile, string reason, Exception inner)
        : base($"the school database '{dataFile}' cannot be used: {reason}. Nothing was changed. Keep a copy if its data matter, "
               + "then move it away so that a new, empty one is made; or start again asking for it to be set aside "
               + $"(the game: --set-aside-broken-db; the server: --School:SetAsideBrokenDataFile true), which keeps it as '{dataFile}.broken-DATE' and makes a new one", inner)
    {
        DataFile = dataFile;
    }

    public string DataFile { get; }
}
