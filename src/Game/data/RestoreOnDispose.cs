namespace Game;

/// <summary>Runs an undo action once, when disposed (the end of a test override scope).</summary>
internal sealed class RestoreOnDispose(Action undo) : IDisposable
{
    private Action? _undo = undo;

    public void Dispose()
    {
        _undo?.Invoke();
        _undo = null;
    }
}
