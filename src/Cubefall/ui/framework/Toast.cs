using Cubefall.Engine;
using Nox.Game.UI;

/// <summary>A waiting toast message: its text and the seconds it stays on screen.</summary>
#pragma warning disable IDE1006 // the record's fields keep the names the rest of the game knows them by
public sealed class AToast(string msg, float time)
{
    public string msg { get; } = msg;

    public float time { get; } = time;
}
#pragma warning restore IDE1006

/// <summary>
/// Short messages in a bubble, one at a time: each stays for its time, then fades for a second while the
/// next waits in the queue. The bubble is fitted to the text one frame after the text is set, when the
/// text has been laid out.
/// </summary>
public class Toast : Component
{
    /// <summary>Units added to the text's width to make the bubble's.</summary>
    public const float BUBBLE_PADDING = 30f;

    /// <summary>Seconds from the hide step to the next message.</summary>
    public const float HIDE_TIME = 1f;

    /// <summary>The animation controller's bool parameter: true fades the bubble in, false out.</summary>
    public const string SHOW_PARAMETER = "show";

    private readonly Action _fitBubble;
    private readonly Action _hideStep;
    private readonly Action _completionStep;
    private RectTransform? _backgroundRect;
    private UIText? _text;
    private AnimationController? _animator;
    private Action? _timedStep;
    private double _timedStepAt;

    public Toast()
    {
        _fitBubble = FitBubble;
        _hideStep = HideStep;
        _completionStep = CompletionStep;
    }

#pragma warning disable IDE1006 // the toast's members keep the names the rest of the game knows them by
    /// <summary>The toast created last.</summary>
    public static Toast? instance { get; private set; }

    /// <summary>A message is on screen (showing or fading).</summary>
    public bool isShowing { get; private set; }

    /// <summary>The waiting messages, oldest first.</summary>
    public Queue<AToast> queue { get; } = new();

    /// <summary>The bubble, whose width follows the text.</summary>
    public RectTransform? backgroundRect => _backgroundRect;
#pragma warning restore IDE1006

    /// <summary>Scene setting, before the object wakes: the bubble, the text in it and the controller with the "show" bool.</summary>
    public void Setup(RectTransform backgroundRect, UIText text, AnimationController animator)
    {
        _backgroundRect = backgroundRect;
        _text = text;
        _animator = animator;
    }

    /// <summary>Queues a message for <paramref name="time"/> seconds and shows it at once when nothing is on screen.</summary>
    public void ShowMessage(string msg, float time)
    {
        queue.Enqueue(new AToast(msg ?? "", time));
        ShowOldest();
    }

    protected override void Awake()
    {
        instance = this;
        SetChildrenActive(false);
    }

    protected override void Update()
    {
        if (_timedStep is not null && Clock.TimeAsDouble >= _timedStepAt - 1e-9)
        {
            var step = _timedStep;
            _timedStep = null;
            step();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void ShowOldest()
    {
        if (queue.Count == 0 || isShowing)
        {
            return;
        }

        Show(queue.Dequeue());
    }

    private void Show(AToast record)
    {
        if (_text is not null)
        {
            _text.Text = record.msg;
        }

        RoutineTimer.Schedule(this, 0f, _fitBubble);
        SetChildrenActive(true);
        _animator?.SetBool(SHOW_PARAMETER, true);
        After(record.time, _hideStep);
        isShowing = true;
    }

    private void FitBubble()
    {
        if (_backgroundRect is null || _text is null)
        {
            return;
        }

        // No wider than the bubble's holder (a longer line is drawn smaller), and as tall as the lines need.
        var width = _text.PreferredWidth + BUBBLE_PADDING;
        if (_backgroundRect.ParentRect is { } holder)
        {
            width = MathF.Min(width, holder.Size.X);
            _backgroundRect.SetWidth(width);
            var lines = _text.Lines.Count;
            _backgroundRect.SetHeight(lines > 1 ? (lines * _text.LayoutLineHeight) + BUBBLE_PADDING : holder.Size.Y);
            return;
        }

        _backgroundRect.SetWidth(width);
    }

    private void HideStep()
    {
        _animator?.SetBool(SHOW_PARAMETER, false);
        After(HIDE_TIME, _completionStep);
    }

    private void CompletionStep()
    {
        SetChildrenActive(false);
        isShowing = false;
        ShowOldest();
    }

    // A timed call of its own, apart from the object's routines, so that fitting the bubble (a routine
    // task) and the message's timing never cancel each other.
    private void After(float seconds, Action step)
    {
        _timedStep = step;
        _timedStepAt = Clock.TimeAsDouble + seconds;
    }

    private void SetChildrenActive(bool active)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(active);
        }
    }
}
