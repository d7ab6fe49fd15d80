namespace Nestling.Server;

/// <summary>What an account may do: a pupil plays (and the guest is a pupil); a teacher signs in to the teacher's page only.</summary>
public enum AccountRole
{
    Pupil = 0,
    Teacher = 1,
}
