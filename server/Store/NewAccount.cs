namespace Nestling.Server;

/// <summary>An account to add, its password already hashed.</summary>
public sealed record NewAccount(string LoginId, string Name, string PasswordHash, AccountRole Role = AccountRole.Pupil, long? ClassId = null);
