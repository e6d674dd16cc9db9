/*
 * Builds the rig step by step and hands it over as a ModelSpec. Rotation, Warp and the mesh
 * methods all work alike: they run a design function or field once per key combination from
 * Key.Grid, then convert the model-space result with the parent's rest frame. Each deformer stores
 * its own frame for its children, so parents must be registered before children. Parameters that
 * key a rotation must be declared before it, because its rest pose is taken at their defaults.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>A displacement of model-space points for one combination of key values.</summary>
internal delegate (double X, double Y) Field(IReadOnlyDictionary<string, double> values, double x, double y);

/// <summary>
/// Collects parameters, parts, deformers and meshes. Shapes are designed in model space with every
/// parent at rest; the builder converts them into each parent's local space.
/// </summary>
internal sealed class RigBuilder(Atlas atlas)
{
    private readonly List<ParameterSpec> parameters = [];
    private readonly List<PartSpec> parts = [];
    private readonly List<DeformerSpec> deformers = [];
    private readonly List<MeshSpec> meshes = [];
    /// <summary>
    /// Rest frame of each registered deformer by id; FrameOf throws for a parent that is not here
    /// yet.
    /// </summary>
    private readonly Dictionary<string, Frame> frames = new(StringComparer.Ordinal);
    /// <summary>
    /// Draw order for the next mesh, raised by 10 each time: 100, 110, 120.
    /// </summary>
    private int drawOrder = 100;

    public static readonly Field Still = (_, x, y) => (x, y);

    public Atlas Atlas => atlas;

    public void Parameter(string id, double min, double def, double max) => parameters.Add(new ParameterSpec(id, min, def, max));

    public void Part(string id, double opacity = 1, string? parent = null) => parts.Add(new PartSpec(id, opacity, parent));

    /// <summary>
    /// Throws when the parameter has not been declared.
    /// </summary>
    private double Default(string id) => parameters.First(p => p.Id == id).Default;

    private Dictionary<string, double> Defaults(IReadOnlyList<Key> keys) =>
        keys.ToDictionary(k => k.Parameter, k => Default(k.Parameter), StringComparer.Ordinal);

    private Frame FrameOf(string? parent) => parent is null ? Frame.Model : frames[parent];

    /// <summary>A rotation deformer; <paramref name="design"/> gives its model-space origin and angle.</summary>
    public void Rotation(string id, string? parent, Key[] keys,
        Func<IReadOnlyDictionary<string, double>, (double X, double Y, double Angle)> design)
    {
        var parentFrame = FrameOf(parent);
        var keyforms = Key.Grid(keys).Select(values =>
        {
            var (x, y, angle) = design(values);
            var (lx, ly) = parentFrame.ToLocal(x, y);
            return new RotationKeyform(lx, ly, angle);
        }).ToList();
        // The design is run once more at the parameter defaults, which need not be among the key
        // values, to find the origin that children are measured from.
        var rest = design(Defaults(keys));
        // Only the origin goes into the frame, so children are converted by a plain shift and the
        // angle at rest is not applied to them.
        frames[id] = new Frame(rest.X, rest.Y, 1, 1);
        deformers.Add(new RotationSpec(id, parent, keys, frames[id], keyforms));
    }

    /// <summary>A warp deformer over a model-space rectangle whose grid points the field moves.</summary>
    public void Warp(string id, string? parent, (double Left, double Top, double Right, double Bottom) rect, int columns, int rows,
        Key[] keys, Field field)
    {
        var parentFrame = FrameOf(parent);
        var keyforms = Key.Grid(keys).Select(values =>
        {
            var points = new double[2 * (columns + 1) * (rows + 1)];
            for (int r = 0; r <= rows; r++)
            {
                for (int c = 0; c <= columns; c++)
                {
                    double x = rect.Left + (rect.Right - rect.Left) * c / columns;
                    double y = rect.Top + (rect.Bottom - rect.Top) * r / rows;
                    var (mx, my) = field(values, x, y);
                    var (lx, ly) = parentFrame.ToLocal(mx, my);
                    // Points are stored row by row as x, y pairs; with 2 columns, the point at row
                    // 1, column 1 starts at 2 * (1 * 3 + 1) = 8.
                    int i = 2 * (r * (columns + 1) + c);
                    points[i] = lx;
                    points[i + 1] = ly;
                }
            }
            return new WarpKeyform(points);
        }).ToList();
        // Children get coordinates as fractions of the rectangle: with left 100 and width 400, x =
        // 300 becomes 0.5. The rectangle therefore needs a width and height other than zero.
        frames[id] = new Frame(rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top);
        deformers.Add(new WarpSpec(id, parent, keys, frames[id], columns, rows, keyforms));
    }

    /// <summary>A mesh over a drawn part; the next draw order is taken.</summary>
    public void Mesh(string artId, string part, string? parent, Key[]? keys = null, Field? field = null,
        Func<IReadOnlyDictionary<string, double>, double>? opacity = null, string[]? masks = null, string blend = "Normal")
    {
        // The art id serves both as the atlas key and as the id of the mesh.
        var slot = atlas.Slots[artId];
        AddMesh(artId, part, parent, slot.Texture, GridMesh.FromArt(atlas, slot), keys ?? [], field ?? Still, opacity, masks ?? [], blend);
    }

    /// <summary>An invisible mesh (blank texels) for hit testing.</summary>
    public void HitMesh(string id, string part, string? parent, GridMesh grid) =>
        AddMesh(id, part, parent, atlas.Slots[CharacterArt.Blank].Texture, grid, [], Still, null, [], "Normal");

    private void AddMesh(string id, string part, string? parent, int texture, GridMesh grid, Key[] keys, Field field,
        Func<IReadOnlyDictionary<string, double>, double>? opacity, string[] masks, string blend)
    {
        var parentFrame = FrameOf(parent);
        // Copied to a local because the lambda runs after the counter has moved on.
        int order = drawOrder;
        drawOrder += 10;
        // Without keys, Key.Grid still yields one empty combination, so a static mesh gets exactly
        // one keyform. Vertex order follows the grid, which lets all keyforms share its UVs and
        // indices.
        var keyforms = Key.Grid(keys).Select(values =>
        {
            var positions = new double[grid.Positions.Length];
            for (int i = 0; i < positions.Length; i += 2)
            {
                var (mx, my) = field(values, grid.Positions[i], grid.Positions[i + 1]);
                (positions[i], positions[i + 1]) = parentFrame.ToLocal(mx, my);
            }
            return new MeshKeyform(positions, opacity?.Invoke(values) ?? 1, order);
        }).ToList();
        meshes.Add(new MeshSpec(id, part, parent, texture, blend, masks, grid.Uvs, grid.Indices, keys, keyforms));
    }

    /// <summary>
    /// The lists are passed as they are, not copied, so anything registered afterwards also shows
    /// up in the returned spec.
    /// </summary>
    public ModelSpec Build() => new(CharacterArt.CanvasWidth, CharacterArt.CanvasHeight, parameters, parts, deformers, meshes);
}
