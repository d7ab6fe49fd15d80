namespace Vexa;

/// <summary>Layout of the message box: which buttons it shows.</summary>
public enum eMessageBoxType
{
    /// <summary>No button: only code closes the box.</summary>
    None = 0,
    OK = 1,
    YESNO = 2,
}
