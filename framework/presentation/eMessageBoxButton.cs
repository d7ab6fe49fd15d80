namespace Vexa;

/// <summary>The message-box button that closed the box.</summary>
public enum eMessageBoxButton
{
    OK = 0,
    YES = 1,
    NO = 2,
}
