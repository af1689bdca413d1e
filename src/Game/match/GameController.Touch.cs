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

    public void PerformTouch(Vector2 screenPos)
    {
        var camera = _mainCamera?.MainCamera;
        if (camera != null && Physics.Raycast(camera.ScreenPointToRay(screenPos), out var hit, float.PositiveInfinity, Physics.AllLayers))
        {
            var item = hit.gameObject.GetComponent<BoardItem>();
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
            Board.RemoveItem(boardItem);
            AudioPlayer.sharedInstance?.PlaySound("lock", 1f);
            TapticManager.Impact(ImpactFeedback.Medium);
        }, null);
    }
}
