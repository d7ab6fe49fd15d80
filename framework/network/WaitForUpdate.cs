using Nestling.Engine;

/// <summary>A routine that yields this resumes at the next frame.</summary>
public sealed class WaitForUpdate : CustomYieldInstruction
{
    public override bool KeepWaiting => false;
}
