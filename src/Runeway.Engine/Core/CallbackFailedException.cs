namespace Runeway.Engine.Core;

/// <summary>A component callback failed during a frame of a world that rethrows failures (tests).</summary>
public sealed class CallbackFailedException : Exception
{
    public CallbackFailedException(Exception inner) : base($"A component callback failed: {inner.Message}", inner) { }
}
