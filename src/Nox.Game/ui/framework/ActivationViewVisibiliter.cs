namespace Nox.Game.UI;

/// <summary>Shows a view by activating its scene object and hides it by deactivating it.</summary>
public class ActivationViewVisibiliter : ViewVisibiliter
{
    public override void Show() => SceneObject.SetActive(true);

    public override void Hide() => SceneObject.SetActive(false);
}
