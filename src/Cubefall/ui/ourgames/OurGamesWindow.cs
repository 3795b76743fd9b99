using Cubefall.Engine;
using Nox.Game.OurGames;

/// <summary>
/// The window of the maker's other games: one tile per game of the loaded catalog, in catalog order.
/// Tiles are added by copying the first when the catalog has more games than there are tiles, and only
/// hidden, never destroyed, when it has fewer. The back key, the outside area and the close button close it.
/// </summary>
public class OurGamesWindow : BaseWindow
{
    private UIButton? _missClickBackground;
    private UIButton? _closeButton;
#pragma warning disable IDE1006 // the tile list keeps the name the scene knows it by
    private readonly List<OurGamesDialogItem> items = [];
#pragma warning restore IDE1006

    /// <summary>The tiles, the first being the template of the others.</summary>
    public IReadOnlyList<OurGamesDialogItem> Items => items;

    /// <summary>Scene setting, before the window wakes: the outside area, the close button and the first tile.</summary>
    public void Setup(UIButton missClickBackground, UIButton closeButton, OurGamesDialogItem firstItem)
    {
        _missClickBackground = missClickBackground;
        _closeButton = closeButton;
        items.Clear();
        items.Add(firstItem);
    }

    public override void Show()
    {
        base.Show();
        RefreshItems();
    }

    protected override void Awake()
    {
        _missClickBackground?.OnClick.AddListener(Close);
        _closeButton?.OnClick.AddListener(Close);
    }

    private void RefreshItems()
    {
        var games = Required.Of(OurGamesManager.Instance, nameof(OurGamesWindow))?.Games ?? [];
        while (items.Count > 0 && items.Count < games.Count && items[0].Clone() is { } clone)
        {
            items.Add(clone);
        }

        for (var i = 0; i < items.Count; i++)
        {
            var active = i < games.Count;
            items[i].SceneObject.SetActive(active);
            if (active)
            {
                items[i].SetContent(games[i]);
            }
        }
    }
}
