namespace Nox.Game.UI;

/// <summary>A view of the screen registry: exactly one screen is active at a time.</summary>
public abstract class BaseScreen : BaseView
{
}
