using System.Numerics;
using Engine;
using Engine.Board;

namespace Vantor.Zolt;

/// <summary>
/// A mirror of one territory view at another place of the board, past the map's edge beside the
/// territory it borders there: it shows what the view shows, rises and sinks with it, and passes
/// taps on to it.
/// </summary>
public sealed class TerritoryCopy : Component
{
    public TerritoryObject? original;
    public WorldLabel? territoryNameText;
    public WorldLabel? troopsCountText;
    public List<Prism> faceMeshes = new();
    public List<Prism> borderMeshes = new();
    public List<Prism> sideMeshes = new();
    public Vector3 pos;
    private TerritoryObject? subscribed;

    public IReadOnlyList<Prism> acessFaceMeshes => faceMeshes;

    protected override void Start()
    {
        pos = Transform.Position;
        if (!original.Exists()) return;
        subscribed = original;
        original.UpdateCopy += UpdateAllInformations;
        UpdateAllInformations();
    }

    protected override void OnDestroy()
    {
        if (subscribed.Exists()) subscribed.UpdateCopy -= UpdateAllInformations;
        subscribed = null;
    }

    protected override void LateUpdate()
    {
        if (!original.Exists()) return;
        float y = original.Transform.Position.Y;
        if (Transform.Position.Y != y) Transform.Position = new Vector3(pos.X, y, pos.Z);
    }

    public void UpdateAllInformations()
    {
        if (!original.Exists()) return;
        // The colours the view's pieces show now, whichever way they were set.
        if (original.faceMeshes.Count > 0)
        {
            var face = original.faceMeshes[0];
            foreach (var p in faceMeshes)
            {
                p.FaceColor = face.FaceColor;
                p.Pattern = face.Pattern;
            }
        }
        if (original.sideMeshes.Count > 0)
            foreach (var p in sideMeshes) p.SideColor = original.sideMeshes[0].SideColor;
        if (original.borderMeshes.Count > 0)
            foreach (var p in borderMeshes) p.OutlineColor = original.borderMeshes[0].OutlineColor;
        if (troopsCountText.Exists()) troopsCountText.Text = original.GetTroopCountTxt();
        if (territoryNameText.Exists() && original.territoryNameText.Exists())
        {
            territoryNameText.Text = original.territoryNameText.Text;
            territoryNameText.Style = original.territoryNameText.Style;
            territoryNameText.Color = original.territoryNameText.Color;
            territoryNameText.Shadow = original.territoryNameText.Shadow;
        }
    }

    public void OnClick()
    {
        if (original.Exists()) original.OnClick();
    }
}
