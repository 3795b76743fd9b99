using System.Numerics;
using Cubefall.Engine;

/// <summary>The toast: a bubble near the bottom that shows a short message and fades.</summary>
public static class ToastSceneContent
{
    public static Toast Build(UiBuilder ui, Transform canvas)
    {
        var root = ui.Node("Toast", canvas);
        var content = UiFrames.SafeContent(ui, root);
        var holder = ui.Node("Holder", content.Transform, UiBuilder.Bottom, new Vector2(0f, 150f), new Vector2(520f, 60f));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var bubble = ui.Node("Bubble", holder.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(200f, 60f));
        ui.Image(bubble, UiTheme.ToastBubble, ImageShape.RoundedRectangle, 30f);
        var text = ui.Text(ui.Node("Text", bubble.Transform).Stretch(Toast.BUBBLE_PADDING / 2f, 0f, Toast.BUBBLE_PADDING / 2f, 0f), "", UiTheme.BODY_SIZE, UiTheme.Text, overflow: TextOverflow.Shrink);
        var animator = root.SceneObject.AddComponent<AnimationController>();
        animator.AddState("shown", UiTheme.ToastShow)
            .AddState("hidden", UiTheme.ToastHide)
            .AddBoolTransition(Toast.SHOW_PARAMETER, true, "shown")
            .AddBoolTransition(Toast.SHOW_PARAMETER, false, "hidden");

        // The toast's own children are what it shows and hides: the safe-area panel with the bubble.
        var toast = root.SceneObject.AddComponent<Toast>();
        toast.Setup(bubble, text, animator);
        return toast;
    }
}
