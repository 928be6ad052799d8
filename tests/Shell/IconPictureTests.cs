/*
 * Checks that icon names resolve to the right picture, that the picture lies over a tile of the
 * right shape, and that a missing one falls back to a letter. The loader tests open a LogCapture
 * filtered on GameIcons.NoPicture before they load, so the sprite's layers and the log are judged
 * together. Other tests cover the kinds of the message log, the speed button in the HomeFrame
 * layout, and the rectangle in which a picture is finally drawn.
 */
using Engine;
using Game;
using Tests.Data;
using Xunit;

namespace Tests.Shell;

/// <summary>The game's icons are pictures on their atlas's tile; a name without a picture is a letter tile and logged.</summary>
public class IconPictureTests : GameTest
{
    /// <summary>
    /// Each row holds a label for failures, the load, the picture expected and the tile's shape.
    /// The loads are wrapped in lambdas so that they run inside the test, with its log capture
    /// open, and not while the rows are being listed. The expected names also pin down the padding:
    /// head icon 3 becomes man_03, while 52 stays man_52.
    /// </summary>
    public static IEnumerable<object[]> Loaders() => new (string Name, Func<Sprite?> Load, string Picture, ShapeKind Tile)[]
    {
        ("bread", () => GameIcons.LoadItemIcon("1011"), "ItemIcon/item_1011", ShapeKind.RoundedRect),
        ("a manager's face, padded", () => GameIcons.LoadHeadIcon("3"), "HeadIcon/man_03", ShapeKind.Circle),
        ("a bidder's face", () => GameIcons.LoadHeadIcon("52"), "HeadIcon/man_52", ShapeKind.Circle),
        ("a robot technology", () => GameIcons.LoadTechIcon("robot1"), "TechIcon/tech_robot1", ShapeKind.Hexagon),
        ("an achievement, on a disc", () => GameIcons.LoadAchieveIcon("305"), "AchieveIcon/achieve_305", ShapeKind.Circle),
        ("the death notice", () => GameIcons.LoadMessageIcon("7"), "Message/msg_07", ShapeKind.Circle),
        ("a catalogue product", () => GameIcons.LoadProductionIcon("40"), "Production/cangpin_4_40", ShapeKind.RoundedRect),
        ("a branch building", () => GameIcons.LoadBuildIcon("10"), "BuildIcon/im_f_10", ShapeKind.RoundedRect),
        ("a partner", () => GameIcons.LoadCooperIocn("1"), "CoomperationIcon/coop_01", ShapeKind.RoundedRect),
        ("a company type", () => GameIcons.LoadComIcon("8"), "ComIcon/com_8", ShapeKind.RoundedRect),
        ("an auction lot", () => GameIcons.LoadAuctionIcon("420"), "AuctionIcon/auc_420", ShapeKind.RoundedRect),
        ("a robot face", () => GameIcons.LoadExpressionIocn("3"), "ExpressionIcon/expression_03", ShapeKind.Circle),
    }.Select(c => new object[] { c.Name, c.Load, c.Picture, c.Tile });

    [Theory]
    [MemberData(nameof(Loaders))]
    public void An_icon_is_its_picture_over_the_tile_of_its_atlas(string name, Func<Sprite?> load, string picture, ShapeKind tile)
    {
        // Must be opened before the load, or a line about a missing picture would go unseen. Other
        // log lines are filtered out.
        using var log = new LogCapture((_, line) => line.Contains(GameIcons.NoPicture));
        var sprite = load();
        Assert.NotNull(sprite);
        // The tile has to be the first layer, because layers are painted in order and a later tile
        // would cover the picture.
        var first = Assert.IsType<ShapeLayer>(sprite!.Layers[0]);
        Assert.Equal(tile, first.Shape.Kind);
        var image = Assert.Single(sprite.Layers.OfType<ImageLayer>());
        Assert.Equal(picture, image.Picture.Name);
        // A sprite can name a picture whose file was not shipped, so the file itself is looked up;
        // the row's label is put in front of the path for the failure message.
        Assert.True(File.Exists(image.Picture.Path), name + ": " + image.Picture.Path);
        // The picture sits inside the tile, clear of its edge.
        Assert.True(image.Area.X > 0 && image.Area.XMax < 1 && image.Area.Y > 0 && image.Area.YMax < 1);
        // A letter layer or a log line would mean that the loader had taken its fallback.
        Assert.DoesNotContain(sprite.Layers, l => l is GlyphLayer);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The fallback is still a usable sprite, with a letter in place of the picture.
    /// </summary>
    [Fact]
    public void A_name_without_a_picture_gets_a_letter_tile_and_a_log_line_naming_it_once()
    {
        using var log = new LogCapture((_, line) => line.Contains(GameIcons.NoPicture));
        var sprite = GameIcons.LoadItemIcon("9999");
        Assert.NotNull(sprite);
        Assert.Contains(sprite!.Layers, l => l is GlyphLayer);
        Assert.DoesNotContain(sprite.Layers, l => l is ImageLayer);
        // Asking again returns the same object, so the second request is answered from what the
        // first one stored and adds no second log line.
        Assert.Same(sprite, GameIcons.LoadItemIcon("9999"));
        var line = Assert.Single(log.Lines);
        // The line must give both the atlas and the full picture name, so that whoever reads the
        // log knows which file to add.
        Assert.Contains("Sprite/ItemIcon:item_9999", line);
    }

    /// <summary>
    /// Items 1011 and 1012 share an atlas and therefore a tile shape, which leaves the colour to
    /// depend on the name.
    /// </summary>
    [Fact]
    public void The_tile_colour_differs_by_name_as_before()
    {
        var a = (ShapeLayer)GameIcons.LoadItemIcon("1011")!.Layers[0];
        var b = (ShapeLayer)GameIcons.LoadItemIcon("1012")!.Layers[0];
        Assert.NotEqual(a.Color, b.Color);
    }

    /// <summary>
    /// Reads the layout directly, without starting the view. The sprite has a single layer, so this
    /// picture stands without the tile that the loaded icons have.
    /// </summary>
    [Fact]
    public void The_head_up_display_speed_button_shows_an_hourglass()
    {
        var hud = Host.Layouts.Instantiate("Prefab/UI/HomeFrame", null);
        var image = hud.Find("Head/Broad/Time/Speed/Hourglass")!.GetComponent<Image>()!;
        var layer = Assert.IsType<ImageLayer>(Assert.Single(image.Sprite!.Layers));
        Assert.Equal("Message/msg_speed", layer.Picture.Name);
        Assert.Null(hud.Find("Head/Broad/Time/Speed/Arrow"));
        hud.Destroy();
    }

    /// <summary>
    /// A value outside the enum, 999 here, gets the picture for other kinds and does not fail.
    /// </summary>
    [Theory]
    [InlineData(MessageType.Hospital, "Message/msg_kind_hospital")]
    [InlineData(MessageType.Stock, "Message/msg_kind_stock")]
    [InlineData(MessageType.AD, "Message/msg_kind_ad")]
    [InlineData((MessageType)999, "Message/msg_kind_other")]
    public void Message_log_kinds_show_their_picture(MessageType type, string picture)
    {
        var sprite = MessagePanel.TypeIcon(type);
        Assert.Equal(picture, Assert.Single(sprite.Layers.OfType<ImageLayer>()).Picture.Name);
    }

    /// <summary>
    /// Walks the enum itself, so a kind added later is checked without a new row here.
    /// </summary>
    [Fact]
    public void Every_message_log_kind_has_a_picture()
    {
        using var log = new LogCapture((_, line) => line.Contains(GameIcons.NoPicture));
        foreach (var type in Enum.GetValues<MessageType>())
            Assert.Single(MessagePanel.TypeIcon(type).Layers.OfType<ImageLayer>());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// With anchor and pivot at zero the node covers x 10 to 110 and y 20 to 80. The largest square
    /// that fits has a side of min(100, 60) = 60, and the spare 40 in width is split evenly: x = 10
    /// + 20 = 30, y = 20.
    /// </summary>
    [Fact]
    public void A_picture_is_drawn_square_in_the_middle_of_its_image()
    {
        var canvas = Host.CreateCanvas("Icons");
        var node = canvas.AddChild("icon");
        node.Anchor = System.Numerics.Vector2.Zero;
        node.Pivot = System.Numerics.Vector2.Zero;
        node.SizeDelta = new System.Numerics.Vector2(100, 60);
        node.AnchoredPosition = new System.Numerics.Vector2(10, 20);
        node.AddComponent<Image>().Sprite = new Sprite("p", new SpriteLayer[] { new ImageLayer(new Picture("ItemIcon/item_1011", "bread.png"), Sprite.Full, Color.White) });
        var recorder = new RecordingRenderer();
        Host.Render(recorder);
        // The filter matters because a frame may hold other commands; for a picture the recorder
        // keeps its name in Text.
        var drawn = Assert.Single(recorder.Commands, c => c.Kind == "picture");
        Assert.Equal("ItemIcon/item_1011", drawn.Text);
        Assert.Equal(new Rect(30, 20, 60, 60), drawn.Rect);
    }
}
