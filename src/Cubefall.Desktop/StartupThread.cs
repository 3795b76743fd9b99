using System.Runtime.ExceptionServices;

namespace Cubefall.Desktop;

/// <summary>
/// One piece of the start made on a thread of its own; <see cref="Join"/> waits for it, and a failure
/// while making it is thrown there as it was thrown on the thread.
/// </summary>
internal sealed class StartupThread<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    public StartupThread(string name, Func<T> make)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _result = make();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = name,
            IsBackground = true,
        };
        _thread.Start();
    }

    public T Join()
    {
        _thread.Join();
        _failure?.Throw();
        return _result!;
    }

    /// <summary>Waits for the piece; the default when making it failed (for a start that gives up and cleans up).</summary>
    public T? JoinOrDefault()
    {
        _thread.Join();
        return _result;
    }
}
