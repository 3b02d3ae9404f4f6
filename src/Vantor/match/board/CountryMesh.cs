using System.Numerics;
using Engine;
using Engine.Board;

namespace Vantor.Zolt;

/// <summary>
/// A map author's aid on one territory: a yellow marker at its centre and, while selected, white
/// lines to the centres of its neighbours, so the drawn board can be checked against the
/// neighbour lists. Only the developer board scenes carry it; hidden until shown.
/// </summary>
public sealed class CountryMesh : Component
{
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);

    public Transform? centerPosition;
    public List<CountryMesh> adjacentCountries = new();
    public List<Prism> faceMeshes = new();
    public List<Prism> borderMeshes = new();
    private Billboard? marker;
    private readonly List<BoardLine> links = new();
    private bool shown, selected;

    public bool Shown
    {
        get => shown;
        set { shown = value; Apply(); }
    }

    public bool Selected
    {
        get => selected;
        set { selected = value; Apply(); }
    }

    /// <summary>The lines drawn to the neighbours now (empty unless shown and selected).</summary>
    public int VisibleLinks
    {
        get
        {
            int n = 0;
            foreach (var l in links) if (l.Exists() && l.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    private void Apply()
    {
        if (!centerPosition.Exists()) return;
        if (!marker.Exists())
        {
            var obj = new SceneObject("AuthorMarker", centerPosition);
            obj.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            marker = obj.AddComponent<Billboard>();
            marker.Shape = BillboardShape.Quad;
            marker.Size = new Vector2(0.5f);
            marker.Color = Yellow;
            marker.RenderQueue = 4;
        }
        marker.SceneObject.SetActive(shown);
        while (links.Count < adjacentCountries.Count)
        {
            var line = new SceneObject("AuthorLink", Transform).AddComponent<BoardLine>();
            line.Width = 0.08f;
            line.Color = Color.White;
            line.RenderQueue = 4;
            links.Add(line);
        }
        for (int i = 0; i < links.Count; i++)
        {
            bool on = shown && selected && i < adjacentCountries.Count && adjacentCountries[i].Exists()
                && adjacentCountries[i].centerPosition.Exists();
            links[i].SceneObject.SetActive(on);
            if (on) links[i].SetPoints(centerPosition.Position + new Vector3(0, 0.3f, 0), adjacentCountries[i].centerPosition!.Position + new Vector3(0, 0.3f, 0));
        }
    }
}

/// <summary>
/// The developer board scenes' author aids: F2 shows or hides every territory's marker; the
/// territory under the pointer is the selected one and shows its links to its neighbours.
/// </summary>
public sealed class CameraAuxController : Component
{
    public List<CountryMesh> selectedCountries = new();
    public List<CountryMesh> countries = new();
    private bool shown;

    /// <summary>Gives every territory view of the board its aid, wired to the neighbour lists.</summary>
    public static CameraAuxController Attach(IReadOnlyList<TerritoryObject> views)
    {
        var aux = new SceneObject("CameraAuxController").AddComponent<CameraAuxController>();
        var byId = new Dictionary<int, CountryMesh>();
        foreach (var v in views)
        {
            var mesh = v.SceneObject.AddComponent<CountryMesh>();
            mesh.centerPosition = v.centerPositionNode;
            mesh.faceMeshes.AddRange(v.faceMeshes);
            mesh.borderMeshes.AddRange(v.borderMeshes);
            byId[v.territoryId] = mesh;
            aux.countries.Add(mesh);
        }
        foreach (var v in views)
            if (Territory.Get(v.territoryId) is { } t)
                foreach (var n in t.neighbours)
                    if (byId.TryGetValue(n.id, out var other)) byId[v.territoryId].adjacentCountries.Add(other);
        return aux;
    }

    public bool Shown
    {
        get => shown;
        set
        {
            shown = value;
            foreach (var c in countries) if (c.Exists()) c.Shown = value;
            if (!value) Select(null);
        }
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(KeyCode.F2)) Shown = !Shown;
        if (!shown || Camera.Main is not { } cam) return;
        var hit = BoardPicking.Pick(cam, Host.Input.MousePosition);
        Select(hit.Component?.GetComponentInParent<CountryMesh>());
    }

    private void Select(CountryMesh? country)
    {
        if (selectedCountries.Count == 1 && selectedCountries[0] == country) return;
        foreach (var c in selectedCountries) if (c.Exists()) c.Selected = false;
        selectedCountries.Clear();
        if (!country.Exists()) return;
        country.Selected = true;
        selectedCountries.Add(country);
    }
}
