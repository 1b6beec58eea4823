/*
 * Builds a board through BoardSetup on a headless host, without the game scene or client state
 * around it, and keeps the resulting view for tests until the fixture is disposed.
 */
using Gorvane.board;
using Gorvane.Platform.Core;

namespace Gorvane.Tests.Board;

/// <summary>A headless board scene of one layout, built by the board set-up.</summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly BoardView view;

    public BoardFixture(string layout = "regular", int width = 1280, int height = 720, string nameType = "world", string lang = "EN")
    {
        host = new HeadlessHost(width, height);
        BoardView? v = null;
        host.BuildScene("BoardTest." + layout, _ => v = BoardSetup.build(new GameObject("Root"), new BoardOptions { layout = layout, nameType = nameType, lang = lang }));
        view = v!;
        // One frame runs before tests read the view.
        host.Step();
    }

    public void Dispose() => host.Dispose();
}
