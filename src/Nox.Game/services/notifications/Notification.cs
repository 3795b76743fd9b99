using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Notifications;

/// <summary>One kind of reminder: whether it is wanted, its title, text and delay, and its own on/off flag.</summary>
public abstract class Notification : Component
{
#pragma warning disable IDE1006 // the reminder's fields keep the names its subclasses know them by
    protected INotificationLocalization? _localization;
    protected bool _isEnabled = true;
#pragma warning restore IDE1006

    public bool IsEnabled => _isEnabled;

    public abstract bool NeedShow { get; }

    public abstract string Title { get; }

    public abstract string Message { get; }

    /// <summary>Seconds from the scheduling to the showing.</summary>
    public abstract int Seconds { get; }

#pragma warning disable IDE1006
    protected abstract string _saveKey { get; }

    protected abstract bool _needSave { get; }
#pragma warning restore IDE1006

    public void Init(INotificationLocalization localization) => _localization = localization;

    public void SetEnabled(bool isEnabled)
    {
        _isEnabled = isEnabled;
        Save();
    }

    public void Save()
    {
        if (_needSave)
        {
            Scene.Host.Store.SetInt(_saveKey, _isEnabled ? 1 : 0);
        }
    }

    public void Load()
    {
        if (_needSave)
        {
            _isEnabled = Scene.Host.Store.GetInt(_saveKey, _isEnabled ? 1 : 0) == 1;
        }
    }
}

/// <summary>The reminder to come back after a long absence: the localised text as its title, after <c>_days</c> days.</summary>
public class LongTimeNotification : Notification
{
    public const int DAY_SECONDS = 86400;

    private int _days = 4;

    /// <summary>Days of absence before the reminder (scene setting).</summary>
    public int Days
    {
        get => _days;
        set => _days = value;
    }

    public override bool NeedShow => true;

    public override string Title => _localization?.LongTimeNotificationMessage() ?? "";

    public override string Message => "";

    public override int Seconds => _days * DAY_SECONDS;

    protected override string _saveKey => "";

    protected override bool _needSave => false;
}
