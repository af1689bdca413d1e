using Engine;

namespace Gameplay.Controllers;

/// <summary>
/// A look-alike of an object: the same hierarchy of names, local transforms and active flags with the same meshes,
/// sprites and texts, but none of the behaviour (no colliders, no element logic, no routines). Highlight copies are
/// pictures of board objects, so a copy must never take part in the rules: a copied board item keeps its own copy
/// of the record (what it shows) but belongs to no tower and cannot be touched.
/// </summary>
public static class VisualCopy
{
    public const string NAME_SUFFIX = " (Copy)";

    /// <summary>Copies <paramref name="original"/> into a new root object with the original's world pose.</summary>
    public static GameObject Duplicate(GameObject original)
    {
        var copy = new GameObject(original.name + NAME_SUFFIX);
        var t = original.transform;
        copy.transform.position = t.position;
        copy.transform.rotation = t.rotation;
        copy.transform.localScale = t.lossyScale;
        CopyInto(original, copy);
        if (original.GetComponent<Dromlet.Level.BoardItemView>() is { } view) copy.AddComponent(new Dromlet.Level.BoardItemView(view.Item.ElementData));
        return copy;
    }

    private static void CopyInto(GameObject from, GameObject to)
    {
        foreach (var c in from.Components) CopyRenderer(c, to);
        foreach (var child in from.transform.Children)
        {
            var src = child.gameObject;
            var dst = new GameObject(src.name, to.transform);
            dst.transform.localPosition = child.localPosition;
            dst.transform.localRotation = child.localRotation;
            dst.transform.localScale = child.localScale;
            CopyInto(src, dst);
            if (!src.activeSelf) dst.SetActive(false);
        }
    }

    private static void CopyRenderer(Component c, GameObject to)
    {
        Renderer? made = c switch
        {
            MeshRenderer m => to.AddComponent(new MeshRenderer
            {
                mesh = m.mesh, sharedMaterial = m.sharedMaterial, castShadows = m.castShadows, receiveShadows = m.receiveShadows,
            }),
            SpriteRenderer s => to.AddComponent(new SpriteRenderer
            {
                sprite = s.sprite, color = s.color, size = s.size, pivot = s.pivot, flipX = s.flipX, flipY = s.flipY, billboard = s.billboard,
            }),
            TextMesh x => to.AddComponent(new TextMesh
            {
                text = x.text, font = x.font, characterSize = x.characterSize, color = x.color, anchor = x.anchor,
                richText = x.richText, billboard = x.billboard, lineSpacing = x.lineSpacing,
            }),
            _ => null,
        };
        if (made == null || c is not Renderer r) return;
        made.sortingLayerName = r.sortingLayerName;
        made.sortingOrder = r.sortingOrder;
        made.enabled = r.enabled;
    }
}
