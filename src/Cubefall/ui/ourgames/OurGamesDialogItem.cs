using Cubefall.Engine;
using Nox.Game.OurGames;

/// <summary>
/// One tile of the cross-promotion window: a game's picture; a tap opens the game's store page and
/// leaves the window open. Tiles are made from one template, so the window can add more.
/// </summary>
public class OurGamesDialogItem : Component
{
    private UIImage? _image;
    private UIButton? _button;
    private string _gameName = "";
    private Prefab? _template;

    /// <summary>The name of the game shown.</summary>
    public string GameName => _gameName;

    public UIImage? Image => _image;

    public UIButton? Button => _button;

    /// <summary>Scene setting, before the tile wakes: its picture widget, its tap area and the template it was made from.</summary>
    public void Setup(UIImage image, UIButton button, Prefab template)
    {
        _image = image;
        _button = button;
        _template = template;
    }

    /// <summary>A new tile from the same template, the last child of this tile's parent.</summary>
    public OurGamesDialogItem? Clone() =>
        _template?.Instantiate(Scene, Transform.Parent).GetComponent<OurGamesDialogItem>();

    public void SetContent(GameData gameData)
    {
        _gameName = gameData.GameName;
        if (_image is not null)
        {
            _image.Sprite = gameData.ImageSprite;
        }
    }

    protected override void Awake() => _button?.OnClick.AddListener(OpenLink);

    // No click sound: the store page takes over.
    private void OpenLink() => Required.Of(OurGamesManager.Instance, nameof(OurGamesDialogItem))?.OpenLink(_gameName);
}
