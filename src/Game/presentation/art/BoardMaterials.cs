using Engine;

namespace Dromlet.Renderer;

/// <summary>Every material of the board, registered under its resource path: the coin colours (normal, solid and
/// rainbow), their face marks, and the platforms and special elements.</summary>
public static class BoardMaterials
{
    public const string MARK_PREFIX = "Mark_";

    public static MaterialLibrary Create(MaterialLibrary lib)
    {
        const string P = ElementRenderer.MATERIAL_PATH;
        foreach (var e in CoinPalette.All)
        {
            lib.Add(P + "Coin_" + e.Id, new Material("Coin_" + e.Id, e.Body) { gloss = 0.75f });
            // Solid: the same colour without the shine, lit from inside a little, so a highlighted coin reads flat.
            lib.Add(P + "Solid_" + e.Id, new Material("Solid_" + e.Id, e.Body) { gloss = 0f, emission = e.Body * 0.25f });
            lib.Add(P + MARK_PREFIX + e.Id, new Material(MARK_PREFIX + e.Id, e.MarkColor) { gloss = 0.3f, emission = e.MarkColor * 0.15f });
        }
        lib.Add(P + "Coin_Rainbow", new Material("Coin_Rainbow", Color.white, "Sprites/Rainbow") { gloss = 0.8f });

        Add(lib, "Slot", "#E4D3F0", 0.15f);
        Add(lib, "SlotRim", "#B69AD0", 0.1f);
        Add(lib, "GenSlot", "#F6D68A", 0.3f);
        Add(lib, "GenArrow", "#F29A2E", 0.2f);
        Add(lib, "Holder", "#DCCBEE", 0.2f);
        Add(lib, "HolderStrip", "#B89BDB", 0.1f);
        Add(lib, "HolderRim", "#E3D5F4", 0.25f);
        Add(lib, "HolderWell", "#8C6CBE", 0.05f);
        Add(lib, "Board", "#CDB3E6", 0.1f);
        Add(lib, "BoardEdge", "#9C78C4", 0.15f);
        Add(lib, "LockBody", "#F3B531", 0.85f);
        Add(lib, "LockShackle", "#9AA6BA", 0.95f);
        Add(lib, "LockBand", "#A8661A", 0.4f);
        Add(lib, "LockPlate", "#5B3A1A", 0.2f);
        // the propeller in colours no coin has: a navy dome, silver blades, a white ring
        Add(lib, "PlaneBody", "#2F3A66", 0.8f);
        Add(lib, "PlaneWing", "#E9EEF7", 0.6f);
        Add(lib, "PlaneRing", "#FFFFFF", 0.4f);
        Add(lib, "PlaneHub", "#3B3F58", 0.5f);
        Add(lib, "Ring", "#FFD84A", 0.95f, "#6B4A00");
        Add(lib, "RingGem", "#FFFFFF", 0.9f, "#FFE38A");
        Add(lib, "AdsSlot", "#3D2E63", 0.35f);
        Add(lib, "AdsScreen", "#58E0B0", 0.4f, "#1F6B50");
        Add(lib, "AdsPlay", "#FFFFFF", 0.2f, "#808080");
        Add(lib, "Filler", "#8E82A3", 0.05f);
        Add(lib, "FillerHatch", "#7A6D90", 0.05f);
        return lib;
    }

    private static void Add(MaterialLibrary lib, string name, string hex, float gloss, string? emission = null) =>
        lib.Add(ElementRenderer.MATERIAL_PATH + name, new Material(name, Color.FromHex(hex))
        {
            gloss = gloss,
            emission = emission == null ? Color.black : Color.FromHex(emission),
        });
}
