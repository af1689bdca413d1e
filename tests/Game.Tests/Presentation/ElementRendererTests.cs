using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using GameplayECS.Config;
using ZPool;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Game.Tests.Presentation;

public class ElementRendererTests
{
    private readonly Runtime _rt = new();

    public ElementRendererTests()
    {
        _rt.MakeCurrent();
        Debug.WriteToConsole = false;
        BoardArtTemplates.Register(_rt.Templates);
        BoardVisualTemplates.RegisterPlain(_rt.Templates);
        var config = BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool.Concat(BoardEffects.PoolItems()).ToArray();
        PoolManager.Create(config);
    }

    private static BoardItem Coin(string colour, int altitude = 0)
    {
        var item = LevelBoardItemsGenerator.GenerateBoardItem(new ElementData(colour, new Vector2Int(2, 2), altitude, 0), new Vector2Int(5, 5))!;
        return item;
    }

    public static TheoryData<string, string> MarkOfColour => new()
    {
        { "Red", "Mark_Heart" }, { "Yellow", "Mark_Star" }, { "Green", "Mark_Clover" }, { "Blue", "Mark_Drop" },
        { "Orange", "Mark_Triangle" }, { "Pink", "Mark_Flower" }, { "Purple", "Mark_Diamond" },
    };

    [Theory, MemberData(nameof(MarkOfColour))]
    public void EveryColourShowsItsOwnMarkOnTheCoinFace(string colour, string mark)
    {
        var coin = Coin(colour);
        var renderer = (ElementRenderer)coin.ElementRenderer!;
        Assert.Equal("Materials/Coin_" + colour, renderer.MaterialPath);
        var face = coin.gameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.gameObject.name == "Mark");
        Assert.Equal(mark, face.mesh!.name);
        Assert.True(face.isActiveAndEnabled);
        Assert.True(face.hasContent);
    }
}
