using Engine;
using GameplayECS.Config;
using ZPool;
using T = Dromlet.Miscellaneous.Global.PooledTemplateID;

namespace Dromlet.Level;

/// <summary>Plain object templates for every pooled board visual, so the board can be built headless and in the
/// tools. The presentation registers its own templates under the same names to give them their look.</summary>
public static class BoardVisualTemplates
{
    public static readonly string[] ItemTemplates = { T.COIN, T.EMPTY, T.ADS_SLOT, T.PLANE, T.LOCK, T.RING };

    public static IEnumerable<string> PlatformTemplates =>
        new[] { T.SLOT, T.GEN_HOLDER_PLATFORM, T.PAWN_ARROW, T.PAWN_ARROW_SHADOW }.Concat(T.GEN_SLOTS).Concat(T.GEN_HOLDERS);

    /// <summary>Registers a plain template for every board visual name not registered yet.</summary>
    public static void RegisterPlain(TemplateRegistry templates)
    {
        foreach (var name in ItemTemplates)
            if (!templates.Has(name))
                templates.Register(name, parent =>
                {
                    var go = new GameObject(name, parent);
                    go.AddComponent<BoardItemView>();
                    return go;
                });
        foreach (var name in PlatformTemplates)
            if (!templates.Has(name))
                templates.Register(name, parent =>
                {
                    var go = new GameObject(name, parent);
                    if (name == T.GEN_HOLDER_PLATFORM)
                        new GameObject("Sprite", go.transform).AddComponent<SizedSprite>().size = new System.Numerics.Vector2(1, 1.2f);
                    return go;
                });
    }

    /// <summary>The board's pools: every one may grow; the counts cover a crowded board without growing.</summary>
    public static ScriptablePoolConfig PoolConfig()
    {
        var items = new List<ObjectPoolItem>
        {
            new(T.COIN, T.COIN, 160, true),
            new(T.EMPTY, T.EMPTY, 8, true),
            new(T.ADS_SLOT, T.ADS_SLOT, 4, true),
            new(T.PLANE, T.PLANE, 4, true),
            new(T.LOCK, T.LOCK, 6, true),
            new(T.RING, T.RING, 6, true),
            new(T.SLOT, T.SLOT, 36, true),
            new(T.PAWN_ARROW, T.PAWN_ARROW, 6, true),
            new(T.PAWN_ARROW_SHADOW, T.PAWN_ARROW_SHADOW, 6, true),
            new(T.GEN_HOLDER_PLATFORM, T.GEN_HOLDER_PLATFORM, 1, true),
        };
        foreach (var name in T.GEN_SLOTS.Concat(T.GEN_HOLDERS)) items.Add(new(name, name, 1, true));
        return new ScriptablePoolConfig { ItemsToPool = items.ToArray() };
    }

    /// <summary>Plain templates and the board's pools in the current runtime (tools and tests).</summary>
    public static PoolManager CreatePools(Runtime runtime)
    {
        RegisterPlain(runtime.Templates);
        return PoolManager.Create(PoolConfig());
    }
}
