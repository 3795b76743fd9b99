namespace Nox.Game.TimeManagement;

/// <summary>The device clock (the host's clock); it always answers.</summary>
public sealed class SystemTimeEntity : TimeEntity
{
    public const string ENTITY_NAME = "SystemTime";

    public override string EntityName() => ENTITY_NAME;

    public override bool CanGetUtcNow() => true;

    public override bool TryGetUtcNow(out DateTime utcNow)
    {
        utcNow = Scene.Host.UtcNow.UtcDateTime;
        return true;
    }
}
