namespace Nox.Game.Ads;

/// <summary>How a rewarded video ended.</summary>
public enum VideoEndedResult
{
    Success = 0,
    Skipped = 1,
    Failed = 2,
}
