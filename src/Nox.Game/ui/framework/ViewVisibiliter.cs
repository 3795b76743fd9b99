using Cubefall.Engine;

namespace Nox.Game.UI;

/// <summary>The part of a view that makes it visible or invisible.</summary>
public abstract class ViewVisibiliter : Component
{
    public abstract void Show();

    public abstract void Hide();
}
