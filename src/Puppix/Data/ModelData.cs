namespace Puppix.Data;

/// <summary>The validated content of a model data file. Deformers are ordered parents first.</summary>
public sealed class ModelData
{
    public required float CanvasWidth { get; init; }

    public required float CanvasHeight { get; init; }

    public required IReadOnlyList<ParameterDef> Parameters { get; init; }

    public required IReadOnlyList<PartDef> Parts { get; init; }

    public required IReadOnlyList<DeformerDef> Deformers { get; init; }

    public required IReadOnlyList<MeshDef> Meshes { get; init; }
}
