using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton OurGamesOutside { get; internal set; } = null!;
    public UIButton OurGamesClose { get; internal set; } = null!;

    /// <summary>The scrolling list that holds the game tiles.</summary>
    public UIScrollView OurGamesList { get; internal set; } = null!;
}

/// <summary>
/// The cross-promotion window: a title, a line of invitation, the maker's games as picture tiles two
/// to a row in a list that scrolls when there are more than fit, and a close button. The scene makes one
/// tile; the window copies it from its template for the rest of the catalog.
/// </summary>
public static class OurGamesWindowSceneContent
{
    public const float PANEL_HEIGHT = 720f;
    public const int COLUMNS = 2;
    public static readonly Vector2 TileSize = new(184f, 184f);
    public static readonly Vector2 TileSpacing = new(16f, 16f);

    public static OurGamesWindow Build(UiBuilder ui, Transform canvas, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<OurGamesWindow>(ui, canvas, "OurGamesWindow", outsideCloses: true);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, PANEL_HEIGHT));
        UiFrames.Title(ui, panel, TermKeys.OurGames.TITLE);
        ui.Label(ui.Node("Message", t, UiBuilder.Center, UiLayout.OurGamesMessage, new Vector2(UiTheme.PANEL_WIDTH - 48f, 40f)), TermKeys.OurGames.MESSAGE, UiTheme.BODY_SIZE, UiTheme.DimText);

        // The list's own transparent graphic takes the drags and the wheel between the tiles.
        var list = ui.Node("List", t, UiBuilder.Center, UiLayout.OurGamesList, UiLayout.OurGamesListSize);
        ui.Image(list, UiTheme.Transparent);
        list.SceneObject.AddComponent<UIRectMask>();
        var scroll = list.SceneObject.AddComponent<UIScrollView>();
        var tiles = ui.Node("Tiles", list.Transform);
        var grid = tiles.SceneObject.AddComponent<UIGridLayout>();
        grid.CellSize = TileSize;
        grid.Spacing = TileSpacing;
        grid.Columns = COLUMNS;
        grid.Padding = 8f;
        grid.Package = ui.Package;
        scroll.SetContent(tiles);

        Prefab? template = null;
        template = new Prefab("GameTile", tile => BuildTile(ui, tile, template!));
        var first = template.Instantiate(ui.Scene, tiles.Transform).GetComponent<OurGamesDialogItem>()!;

        c.OurGamesOutside = outside!;
        c.OurGamesClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.OurGamesClose, new Vector2(360f, 64f), ButtonStyle.Secondary, TermKeys.OurGames.CLOSE);
        c.OurGamesList = scroll;
        var window = root.SceneObject.GetComponent<OurGamesWindow>()!;
        window.Setup(c.OurGamesOutside, c.OurGamesClose, first);
        return window;
    }

    // A card with the game's picture inside; the grid gives it its size and place.
    private static void BuildTile(UiBuilder ui, SceneObject tile, Prefab template)
    {
        var rect = tile.AddComponent<RectTransform>();
        rect.SizeDelta = TileSize;
        var card = ui.Image(rect, UiTheme.Card, ImageShape.RoundedRectangle, UiTheme.BUTTON_RADIUS);
        card.OutlineWidth = 2f;
        card.OutlineColor = UiTheme.PanelOutline;
        var button = tile.AddComponent<UIButton>();
        button.Colors = UiTheme.ButtonTints;
        var picture = ui.Image(ui.Node("Picture", tile.Transform).Stretch(10f, 10f, 10f, 10f), ColorRgba.White, ImageShape.Sprite);
        picture.RaycastTarget = false;
        tile.AddComponent<OurGamesDialogItem>().Setup(picture, button, template);
    }
}
