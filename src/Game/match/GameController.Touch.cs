using System.Numerics;
using Dromlet.Level;
using Engine;
using Gameplay.Controllers;
using Managers;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay;

// Touches: a ray from the game camera into the board's touch targets.
public sealed partial class GameController
{
    public const string PAWN_ARROW_TAG = "PawnArrow";

    /// <summary>What a touch at the screen point hits: the ray from the game camera through it, against every collider.</summary>
    public bool TryHitAt(Vector2 screenPos, out RaycastHit hit)
    {
        hit = default;
        var camera = _mainCamera?.MainCamera;
        return camera != null && Physics.Raycast(camera.ScreenPointToRay(screenPos), out hit, float.PositiveInfinity, Physics.AllLayers);
    }

    /// <summary>The board item with element data a touch at the screen point hits, or null.</summary>
    public BoardItem? ItemAt(Vector2 screenPos) =>
        TryHitAt(screenPos, out var hit) && hit.gameObject.GetComponent<BoardItemView>()?.Item is { } item && item.ElementData.Id != "" ? item : null;

    public void PerformTouch(Vector2 screenPos)
    {
        if (TryHitAt(screenPos, out var hit))
        {
            var item = hit.gameObject.GetComponent<BoardItemView>()?.Item;
            if (item != null && item.ElementData.Id != "")
            {
                var id = item.ElementData.Id;
                if (id == ElementID.ADS_SLOT) OnAdsSlotTouched(item);
                else if (id == ElementID.E_PLANE || id == ElementID.E_LOCK || id == ElementID.E_RING)
                    _gameStateListener.OnElementTouched(item);
                _gameStateListener.OnScreenTouched();
                return;
            }
            if (hit.gameObject.tag == PAWN_ARROW_TAG)
                _gameStateListener.OnElementTouched(ElementID.E_RING, hit.transform.position);
        }
        _gameStateListener.OnScreenTouched();
    }

    private void OnAdsSlotTouched(BoardItem boardItem)
    {
        _gameStateListener.OnAdsSlotTouched(() =>
        {
            AdsSlotOpened?.Invoke(boardItem.ElementData.Coord);
            Board.RemoveItem(boardItem);
            AudioPlayer.sharedInstance?.PlaySound("lock", 1f);
            TapticManager.Impact(ImpactFeedback.Medium);
        }, null);
    }
}
