using Cubefall.Engine;

namespace Nox.Game.NativeSocial;

/// <summary>
/// Sign-in through the Android game-services client. The first sign-in of a run tries silently (no
/// dialog) and, when that fails, once interactively; every later sign-in of the run is interactive.
/// </summary>
public class AndroidLoginService(LocalGameServices client, bool useSilentMode = true) : ILoginService
{
    private bool _isSignInInProgress;
    private bool _useSilentMode = useSilentMode;

    public event Action<bool>? SingedInEvent;

    /// <summary>Whether the next attempt is silent.</summary>
    public bool UseSilentMode => _useSilentMode;

    public void Initialize(bool useCloudSaves)
    {
        client.Configure(enableSavedGames: useCloudSaves);
        client.DebugLog = true;
        client.Activate();
    }

    public void SignIn()
    {
        if (_isSignInInProgress)
        {
            ConsoleLog.LogError("SignIn already in progress");
            return;
        }

        _isSignInInProgress = true;
        client.Authenticate(_useSilentMode, OnAuthenticated);
    }

    public void SignOut() => client.SignOut();

    public bool IsSignedIn() => client.IsAuthenticated;

    private void OnAuthenticated(bool success)
    {
        if (!success && _useSilentMode)
        {
            _useSilentMode = false;
            client.Authenticate(silent: false, OnAuthenticated);
            return;
        }

        _isSignInInProgress = false;
        SingedInEvent?.Invoke(success);
    }
}

/// <summary>Sign-in of the platform's local player on iOS.</summary>
public class IosLoginService(LocalGameServices client) : ILoginService
{
    private bool _isSignInInProgress;

    public event Action<bool>? SingedInEvent;

    public void Initialize(bool useCloudSaves)
    {
    }

    public void SignIn()
    {
        if (_isSignInInProgress)
        {
            ConsoleLog.LogError("SignIn already in progress");
            return;
        }

        _isSignInInProgress = true;
        client.Authenticate(silent: false, success =>
        {
            _isSignInInProgress = false;
            SingedInEvent?.Invoke(success);
        });
    }

    public void SignOut()
    {
    }

    public bool IsSignedIn() => client.IsAuthenticated;
}

/// <summary>Sign-in where the platform has no game services: it only logs, and always succeeds at once.</summary>
public class DummyLoginService : ILoginService
{
    private bool _isSignedIn;

    public event Action<bool>? SingedInEvent;

    public void Initialize(bool useCloudSaves) =>
        ConsoleLog.Log($"DummyLoginService. Initialize. useCloudSaves: '{useCloudSaves}'");

    public void SignIn()
    {
        ConsoleLog.Log("DummyLoginService. SignIn");
        _isSignedIn = true;
        SingedInEvent?.Invoke(true);
    }

    public void SignOut()
    {
        ConsoleLog.Log("DummyLoginService. SignOut");
        _isSignedIn = false;
    }

    public bool IsSignedIn() => _isSignedIn;
}
