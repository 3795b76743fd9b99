using Cubefall.Engine;

namespace Nox.Game.UI;

/// <summary>The part of a view that plays a sound when it starts to show and when it starts to hide.</summary>
public abstract class ViewShowHideSounder : Component
{
    public abstract void PlayShowingSound();

    public abstract void PlayHidingSound();
}
