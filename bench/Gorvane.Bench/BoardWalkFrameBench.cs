using BenchmarkDotNet.Attributes;
using Gorvane.board;
using Gorvane.board.art;
using Gorvane.foundation;
using Gorvane.Platform.Core;

namespace Gorvane.Bench;

/// <summary>
/// One frame (update, no drawing) of the board scene's content while all eight pawns walk, every land built up
/// (hotels and houses) and every pawn animated: the frame cost of the board in motion.
/// </summary>
[MemoryDiagnoser]
public class BoardWalkFrameBench
{
    private HeadlessHost _host = null!;
    private BoardMotion _motion = null!;
    private List<PlayerVO> _players = null!;
    private int _next;

    private sealed class Host : Behaviour
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        BoardView? view = null;
        _host.BuildScene("bench-board-walk", _ => view = BoardSetup.build(new GameObject("Root"), new BoardOptions()));
        _motion = new BoardMotion(view!, view!.root.AddComponent<Host>());
        _players = BoardPreview.SamplePlayers(8);
        foreach (var p in _players)
        {
            _motion.pawnOf(p)!.SetActive(true);
            _motion.placePawn(p, p.placeIndex);
        }
        foreach (var card in view.propertyCards)
            if (card is LandVO land) _motion.setHouses(land.getLandID(), 4, land.getLandID() % 2 == 0, 0, "hdefault");
        _host.Advance(1);
    }

    [Benchmark]
    public void OneFrame()
    {
        // Every pawn keeps walking: a new short walk as soon as one ends.
        if (!_motion.pawnMoving || _host.Engine.Time.FrameCount % 30 == 0)
        {
            var p = _players[_next++ % _players.Count];
            var from = p.placeIndex;
            p.placeIndex = (from + 5) % 40;
            _motion.StartPawnMovement(p, from, p.placeIndex, false, false, 0);
        }
        _host.Step();
    }
}
