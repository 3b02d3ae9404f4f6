/*
 * Checks that a PrismBatch merges the pieces added to it into two meshes and lets a piece leave
 * when it no longer fits. Board must run first in each test: it fills pieces and batch, and a step
 * then builds the merged meshes. Each test changes a piece or the batch, steps again and compares
 * the recorder's counts with DrawnAlone.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Board;

namespace Engine.Tests.Board;

public sealed class PrismBatchTests : IDisposable
{
    private readonly EngineHost host = new(new EngineHostOptions { InMemoryPrefs = true, Folders = TestHost.ScratchFolders() });
    private readonly List<Prism> pieces = new();
    private PrismBatch batch = null!;

    public void Dispose() => host.Dispose();

    private HeadlessGraphics G => ((HeadlessBackend)host.Backend).Recorder;

    /// <summary>Four opaque squares in a row, merged into one batch, under a camera.</summary>
    private void Board()
    {
        CameraRig.Create(new Vector3(4, 10, -4), 0, 60, 50);
        for (int i = 0; i < 4; i++)
        {
            var p = new SceneObject("Piece" + i).AddComponent<Prism>();
            // The offset is in the outline and the transform stays at zero, so moving a piece back
            // means setting its position to zero.
            p.SetOutline([new(2 * i, 0), new(2 * i + 2, 0), new(2 * i + 2, 2), new(2 * i, 2)]);
            // The face colour has alpha 0.85, and the backdrop is what lets it be merged as
            // opaque. Without one the piece leaves the batch.
            p.Backdrop = new Color(0.2f, 0.3f, 0.4f);
            p.SetColor(new Color(0.8f, 0.1f, 0.1f, 0.85f));
            pieces.Add(p);
        }
        batch = new SceneObject("Batch").AddComponent<PrismBatch>();
        foreach (var p in pieces) batch.Add(p);
    }

    [Fact]
    public void Merged_pieces_are_two_draws_and_a_moved_piece_draws_alone_until_it_is_back()
    {
        Board();
        host.Step(1 / 60f);
        Assert.Equal(2, G.MeshDraws);
        Assert.Equal(0, batch.DrawnAlone);

        // Raised: hidden in the merged meshes, drawn on its own (walls, face, strip).
        pieces[1].Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        host.Step(1 / 60f);
        // The two merged draws remain and the raised piece adds three of its own.
        Assert.Equal(5, G.MeshDraws);
        Assert.Equal(1, batch.DrawnAlone);
        // Still pickable at its raised height.
        var hit = BoardPicking.Raycast(host, new Ray(new Vector3(3, 10, 1), -Vector3.UnitY));
        Assert.Equal("Piece1", hit.SceneObject!.Name);
        Assert.Equal(0.9f, hit.Point.Y, 3);

        pieces[1].Transform.LocalPosition = Vector3.Zero;
        host.Step(1 / 60f);
        Assert.Equal(2, G.MeshDraws);
        Assert.Equal(0, batch.DrawnAlone);
    }

    [Fact]
    public void Only_a_colour_change_rewrites_the_merged_colours()
    {
        Board();
        host.Step(1 / 60f);
        // Taken after the first frame, so any updates made while building the batch are left out
        // of the comparison.
        int afterFirst = G.MeshUpdates;
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        Assert.Equal(afterFirst, G.MeshUpdates);
        pieces[2].FaceColor = new Color(0.1f, 0.8f, 0.1f, 0.85f);
        host.Step(1 / 60f);
        // One piece's new colour costs one update, not one for each merged mesh, and the piece
        // stays in the batch.
        Assert.Equal(afterFirst + 1, G.MeshUpdates);
        Assert.Equal(2, G.MeshDraws);
    }

    /// <summary>
    /// The merged meshes cost 2 draws. A piece drawn alone adds 3, a hidden one adds none, and with
    /// the batch off all four draw themselves: 4 * 3 = 12.
    /// </summary>
    public static TheoryData<string, int, int> Leavers() => new()
    {
        // what happens to piece 0, draws, pieces drawn alone
        { "hidden", 2, 0 },
        { "disabled", 2, 0 },
        { "other pattern", 5, 1 },
        { "translucent with no backdrop", 5, 1 },
        { "reshaped", 5, 1 },
        { "batch disabled", 12, 0 },
    };

    [Theory]
    [MemberData(nameof(Leavers))]
    public void A_piece_that_no_longer_fits_the_batch_draws_alone_or_not_at_all(string change, int draws, int alone)
    {
        Board();
        // The batch is built before the change, so the piece has to leave a finished batch.
        host.Step(1 / 60f);
        switch (change)
        {
            case "hidden": pieces[0].Visible = false; break;
            case "disabled": pieces[0].Enabled = false; break;
            case "other pattern": pieces[0].Pattern = SurfacePattern.Stripes; break;
            case "translucent with no backdrop": pieces[0].Backdrop = Color.Clear; break;
            case "reshaped": pieces[0].Height = 0.8f; break;
            case "batch disabled": batch.Enabled = false; break;
        }
        host.Step(1 / 60f);
        Assert.True(draws == G.MeshDraws, $"{change}: {G.MeshDraws} draws");
        // DrawnAlone is compared only while the batch is enabled; with it off, the number of draws
        // is the check.
        if (batch.Enabled) Assert.Equal(alone, batch.DrawnAlone);
    }
}
