using Cubefall.Engine;
using Nox.Game.NativeSocial;

namespace Nox.Game.Tests.Social;

/// <summary>
/// The tests that build a <see cref="SocialFixture"/>: the social facade claims the process-wide
/// <c>NativeSocialManager.Instance</c> (a second one destroys itself), so they run one after the other.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class SocialFacadeCollection
{
    public const string NAME = "Social facade instance";
}

/// <summary>
/// A scene with the social facade on a host of the given platform whose game services keep the player's
/// account in a fresh temporary folder. Frames deliver the services' results. Disposing removes all.
/// </summary>
public sealed class SocialFixture : IDisposable
{
    public SocialFixture(PlatformKind platform = PlatformKind.Android, bool silentFails = false, bool interactiveFails = false, string? cloudFolder = null)
    {
        CloudFolder = cloudFolder ?? Directory.CreateTempSubdirectory("cubefall-social-").FullName;
        _ownsFolder = cloudFolder is null;
        Services = new LocalGameServices(new LocalGameServicesSettings
        {
            CloudFolder = CloudFolder,
            SilentSignInFails = silentFails,
            InteractiveSignInFails = interactiveFails,
        });
        Host = new HeadlessHost { Platform = platform, GameServices = Services };
        Scene = new Scene { Host = Host };
        Social = Scene.CreateObject("NativeSocialManager").AddComponent<NativeSocialManager>();
    }

    private readonly bool _ownsFolder;

    public string CloudFolder { get; }

    public LocalGameServices Services { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public NativeSocialManager Social { get; }

    public void Init() => Social.Init(() => 1_700_000_000, useCloudSaves: true);

    /// <summary>Runs frames; before each, the game services' worker finishes what was asked, so a result is due at the next frame.</summary>
    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Assert.True(Services.WaitForWork(TimeSpan.FromSeconds(10)), "the game services' worker should finish");
            Scene.Tick(1f / 60f);
        }
    }

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToList())
        {
            Scene.Destroy(root);
        }

        Scene.Tick(0f);
        Host.Dispose();
        if (_ownsFolder)
        {
            Directory.Delete(CloudFolder, recursive: true);
        }
    }
}
