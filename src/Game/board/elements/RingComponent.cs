using Dromlet.Level;

namespace Gameplay.Logic;

/// <summary>
/// A ring is a goal item collected when it surfaces on top of its tower. It keeps track of how high its tower
/// reaches at every turn end; a marker shows its place while it waits.
/// </summary>
public sealed class RingComponent : ElementComponent
{
    private IElementBoard _board = null!;
    private BoardItem _boardItem = null!;
    private IRingMarker? _marker;
    private int _previousHighestAltitude;

    public IRingMarker? Marker => _marker;
    public int PreviousHighestAltitude => _previousHighestAltitude;

    public override void Setup(IElementBoard board, BoardItem boardItem)
    {
        _board = board;
        _boardItem = boardItem;
        _previousHighestAltitude = HighestAltitude();
        _marker = board.ElementPresentation?.CreateRingMarker(boardItem, board.BoardLogic, board.BoardSize, _previousHighestAltitude);
    }

    private int HighestAltitude() =>
        _board.BoardLogic.Towers.TryGetValue(_boardItem.ElementData.Coord, out var tower)
            ? tower[^1].ElementData.Altitude
            : _boardItem.ElementData.Altitude;

    public override void OnTurnEnd()
    {
        _previousHighestAltitude = HighestAltitude();
        _marker?.Follow(_previousHighestAltitude);
    }

    public override void PlayInitAnim(float delay) => _marker?.AppearAfter(delay);
    public override void OnPaused(bool isPaused) => _marker?.Pause(isPaused);
    public override void OnCollected() => ReleaseMarker();
    public override void OnRelease() => ReleaseMarker();

    private void ReleaseMarker()
    {
        _marker?.Release();
        _marker = null;
    }
}
