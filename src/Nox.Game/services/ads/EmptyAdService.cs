namespace Nox.Game.Ads;

/// <summary>
/// The filler the ad manager starts when no real network could be: always on with the full share
/// whatever the configuration says, and never has a video, so every request runs the not-loaded handling.
/// </summary>
public class EmptyAdService : BaseAdService
{
    public override string ServiceName => "Empty Ad Service";

    public override bool IsOn => true;

    public override int Chance => 100;

    public override string IsEnabledConfigKey => "IsEmptyAdOn";

    public override string ChanceConfigKey => "EmptyAdChance";

    public override bool IsAvailable() => true;

    public override void ForceRequestAdVideo()
    {
    }

    public override void ShowVideo()
    {
    }

    public override bool IsVideoLoaded() => false;
}
