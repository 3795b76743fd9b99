namespace Nox.Game.UI;

/// <summary>A view of the popup registry: any number can be open, the last opened is the top.</summary>
public abstract class BasePopup : BaseView
{
}
