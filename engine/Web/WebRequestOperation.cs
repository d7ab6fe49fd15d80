using System.Runtime.CompilerServices;

namespace Nestling.Engine;

/// <summary>
/// A sent <see cref="WebRequest"/> seen as something to wait on: a routine yields it (resumes in the
/// frame after the outcome is published), an async method awaits it (resumes on the main thread
/// with the request).
/// </summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }
    public bool IsDone => Request.IsDone;
    public override bool KeepWaiting => !Request.IsDone;

    public TaskAwaiter<WebRequest> GetAwaiter() => Request.Task.GetAwaiter();
}
