namespace Vexa.Network;

/// <summary>Result codes of the framework's web services. <see cref="Wrong"/> is another name of <see cref="Error"/>.</summary>
public enum VApiReturnStatus
{
    OK = 0,
    NotSupported = 12,
    Error = 5,
    Wrong = 5,
    Invalid_ID = 10,
    Invalid_Password = 16,
    Invalid_2ndPassword = 19,
    Exists = 6,
    NotExists = 9,
}
