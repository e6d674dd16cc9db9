/*
 * Builds a rig, an idle clip and physics settings from constants and a mesh count alone, so the
 * same count gives the same load. Build lists parameters, parts and deformers first, the latter
 * through Rotation and Warp, then calls Mesh once per index. These pieces refer to one another by
 * list position, so reordering a list silently rewires the rig. Idle and Physics name parameters
 * by id instead: the clip moves head, body and breath, and the physics settings turn those angles
 * into the two hair parameters.
 */
using Puppix.Data;
using Puppix.Drawing;
using Puppix.Motions;
using Puppix.Rig;

namespace Puppix.Bench;

/// <summary>
/// A stand-in character built in code: a body rotation, a face warp keyed on two angles, hair and
/// limb deformers, meshes of grid-shaped vertices keyed on one or two parameters, two textures,
/// a few additive and multiplied meshes and masked eyes.
/// </summary>
internal static class SyntheticModel
{
    /// <summary>
    /// Both counts must stay at 2 or more, because Mesh divides by one less than each, and their
    /// product must fit the ushort indices. At 5 by 10 a mesh has 50 vertices and 4 * 9 * 2 = 72
    /// triangles.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 10;
    public const int VerticesPerMesh = Columns * Rows;

    /// <summary>
    /// Order matters: deformers and mesh grids name a parameter by its position here, for example 2
    /// for ParamAngleZ and 8 for ParamBreath. Append new ids at the end.
    /// </summary>
    private static readonly string[] ParameterIds =
    [
        "ParamAngleX", "ParamAngleY", "ParamAngleZ", "ParamEyeLOpen", "ParamEyeROpen", "ParamEyeBallX", "ParamEyeBallY",
        "ParamMouthOpenY", "ParamBreath", "ParamHairFront", "ParamHairBack", "ParamBodyAngleX",
    ];

    public static ModelData Build(int meshCount)
    {
        // The numbers are minimum, default and maximum, so eyes rest open at 1 while the mouth
        // rests closed at 0. Ids without a case of their own, hair included, get -30 to 30.
        var parameters = ParameterIds.Select(id => id switch
        {
            "ParamEyeLOpen" or "ParamEyeROpen" => new ParameterDef(id, 0, 1, 1),
            "ParamMouthOpenY" or "ParamBreath" => new ParameterDef(id, 0, 0, 1),
            "ParamEyeBallX" or "ParamEyeBallY" => new ParameterDef(id, -1, 0, 1),
            _ => new ParameterDef(id, -30, 0, 30),
        }).ToList();
        var parts = new List<PartDef> { new("PartRoot", 1, -1), new("PartHead", 1, 0), new("PartBody", 1, 0) };
        // The second argument is the parent's position in this list, -1 for the root, and each
        // parent stands before its children. Mesh relies on entries 0 and 4 being the rotations.
        var deformers = new List<DeformerDef>
        {
            Rotation("RotBody", -1, 2, 500, 900),
            Warp("WarpBody", 0, 11, 4),
            Warp("WarpFace", 0, 0, 5, second: 1),
            Warp("WarpHairFront", 2, 9, 3),
            Rotation("RotHairBack", 2, 10, 0.5f, 0.1f),
            Warp("WarpEyes", 2, 5, 3, second: 6),
        };
        var meshes = new List<MeshDef>();
        for (var m = 0; m < meshCount; m++)
            meshes.Add(Mesh(m, meshCount, deformers.Count));
        return new ModelData { CanvasWidth = 1000, CanvasHeight = 1500, Parameters = parameters, Parts = parts, Deformers = deformers, Meshes = meshes };
    }

    /// <summary>
    /// Each curve ends at 4 seconds, the clip's duration, on the value it began with, so the loop
    /// has no jump; ParamAngleY, for instance, goes from -5 to 5 and back to -5.
    /// </summary>
    public static MotionClip Idle() => MotionReader.Read("""
        { "Meta": { "Duration": 4, "Loop": true, "AreBeziersRestricted": false, "FadeInTime": 0.5, "FadeOutTime": 0.5 },
          "Curves": [
            { "Target": "Parameter", "Id": "ParamAngleX", "Segments": [0, 0, 1, 0.6, 15, 1.3, 15, 2, 0, 1, 2.6, -15, 3.3, -15, 4, 0] },
            { "Target": "Parameter", "Id": "ParamAngleY", "Segments": [0, -5, 0, 2, 5, 0, 4, -5] },
            { "Target": "Parameter", "Id": "ParamAngleZ", "Segments": [0, 0, 1, 1, 8, 3, -8, 4, 0] },
            { "Target": "Parameter", "Id": "ParamBreath", "Segments": [0, 0, 1, 1, 0, 1, 1, 2, 1, 0, 4, 0] },
            { "Target": "Parameter", "Id": "ParamBodyAngleX", "Segments": [0, 0, 0, 2, 6, 0, 4, 0] }
          ] }
        """, "idle.motion3.json");

    public static string Physics => """
        { "Meta": { "EffectiveForces": { "Gravity": { "X": 0, "Y": 1 }, "Wind": { "X": 0, "Y": 0 } } },
          "PhysicsSettings": [
            { "Input": [ { "Source": { "Id": "ParamAngleX" }, "Weight": 60, "Type": "X" }, { "Source": { "Id": "ParamAngleZ" }, "Weight": 60, "Type": "Angle" } ],
              "Output": [ { "Destination": { "Id": "ParamHairFront" }, "VertexIndex": 1, "Scale": 1.5, "Weight": 100, "Type": "Angle" } ],
              "Vertices": [ { "Position": { "X": 0, "Y": 0 }, "Radius": 0 },
                            { "Position": { "X": 0, "Y": 10 }, "Mobility": 0.95, "Delay": 0.9, "Acceleration": 1.5, "Radius": 10 },
                            { "Position": { "X": 0, "Y": 20 }, "Mobility": 0.9, "Delay": 0.9, "Acceleration": 1.5, "Radius": 10 } ],
              "Normalization": { "Position": { "Minimum": -10, "Default": 0, "Maximum": 10 }, "Angle": { "Minimum": -10, "Default": 0, "Maximum": 10 } } },
            { "Input": [ { "Source": { "Id": "ParamAngleX" }, "Weight": 40, "Type": "X" }, { "Source": { "Id": "ParamBodyAngleX" }, "Weight": 60, "Type": "Angle" } ],
              "Output": [ { "Destination": { "Id": "ParamHairBack" }, "VertexIndex": 2, "Scale": 1, "Weight": 100, "Type": "Angle" } ],
              "Vertices": [ { "Position": { "X": 0, "Y": 0 }, "Radius": 0 },
                            { "Position": { "X": 0, "Y": 15 }, "Mobility": 0.95, "Delay": 0.8, "Acceleration": 1.2, "Radius": 15 },
                            { "Position": { "X": 0, "Y": 30 }, "Mobility": 0.9, "Delay": 0.8, "Acceleration": 1.2, "Radius": 15 } ],
              "Normalization": { "Position": { "Minimum": -10, "Default": 0, "Maximum": 10 }, "Angle": { "Minimum": -10, "Default": 0, "Maximum": 10 } } }
          ] }
        """;

    private static DeformerDef Rotation(string id, int parent, int parameter, float x, float y)
    {
        // Two keys give two keyforms of four floats each; only the third float differs, going from
        // -10 at key -30 to 10 at key 30.
        var grid = new KeyGrid([parameter], [[-30, 30]]);
        return new DeformerDef
        {
            Id = id,
            Kind = DeformerKind.Rotation,
            Parent = parent,
            Grid = grid,
            Keyforms = [x, y, -10, 1, x, y, 10, 1],
            Opacities = [1, 1],
        };
    }

    private static DeformerDef Warp(string id, int parent, int parameter, int cells, int second = -1)
    {
        KeyGrid grid = second < 0 ? new([parameter], [[-30, 0, 30]]) : new([parameter, second], [[-30, 0, 30], [-30, 0, 30]]);
        // A warp of n cells has n + 1 points a side, two floats each: 5 cells give 2 * 6 * 6 = 72
        // floats per keyform.
        var points = 2 * (cells + 1) * (cells + 1);
        var keyforms = new float[grid.KeyformCount * points];
        for (var k = 0; k < grid.KeyformCount; k++)
        {
            // Zero at the middle keyform, which is thus the undistorted grid. Three keyforms run
            // from -0.02 to 0.02, nine from -0.08 to 0.08.
            var shift = (k - (grid.KeyformCount / 2)) * 0.02f;
            for (var r = 0; r <= cells; r++)
            {
                for (var c = 0; c <= cells; c++)
                {
                    // Keyforms lie one after another, each row by row with x before y. With 5
                    // cells, k = 1, r = 2, c = 3 gives 72 + 2 * 15 = 102.
                    var o = (k * points) + (2 * ((r * (cells + 1)) + c));
                    var u = (float)c / cells;
                    var v = (float)r / cells;
                    // Under a parent, the sideways shift is greatest in the top row and fades to
                    // nothing at the bottom, so the grid leans: the last of nine keyforms moves
                    // the top by 0.08 * 200 = 16.
                    keyforms[o] = parent < 0 ? u * 1000 : (u - 0.5f) * 400 + (shift * 200 * (1 - v));
                    keyforms[o + 1] = parent < 0 ? v * 1500 : (v - 0.8f) * 500 + (shift * 50);
                }
            }
        }
        return new DeformerDef
        {
            Id = id,
            Kind = DeformerKind.Warp,
            Parent = parent,
            Grid = grid,
            Columns = cells,
            Rows = cells,
            Keyforms = keyforms,
            Opacities = [.. Enumerable.Repeat(1f, grid.KeyformCount)],
        };
    }

    private static MeshDef Mesh(int m, int meshCount, int deformerCount)
    {
        var parent = m % deformerCount;
        // Cycling through three grids mixes costs: nine keyforms on the two head angles, or two on
        // a single parameter. Mesh 4 follows the left eye, mesh 1 the mouth and mesh 2 the breath.
        var grid = (m % 3) switch
        {
            0 => new KeyGrid([0, 1], [[-30, 0, 30], [-30, 0, 30]]),
            1 => new KeyGrid([m % 2 == 0 ? 3 : 7], [[0, 1]]),
            _ => new KeyGrid([8], [[0, 1]]),
        };
        // Meshes under a rotation get centred coordinates, about -80 to 80 across and -120 to 120
        // down; those under a warp get fractions of its area. These positions must follow the
        // deformer list in Build.
        var rotationParent = parent is 0 or 4;
        var floats = 2 * VerticesPerMesh;
        var positions = new float[grid.KeyformCount * floats];
        for (var k = 0; k < grid.KeyformCount; k++)
        {
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < Columns; c++)
                {
                    var o = (k * floats) + (2 * ((r * Columns) + c));
                    // Each keyform slides right by 0.01, so keyforms differ, yet the ninth still
                    // ends at 0.9 + 0.08 = 0.98, inside the 0 to 1 range.
                    var u = 0.1f + (0.8f * c / (Columns - 1)) + (0.01f * k);
                    var v = 0.1f + (0.8f * r / (Rows - 1));
                    positions[o] = rotationParent ? (u - 0.5f) * 200 : u;
                    positions[o + 1] = rotationParent ? (v - 0.5f) * 300 : v;
                }
            }
        }
        var uvs = new float[floats];
        for (var i = 0; i < VerticesPerMesh; i++)
        {
            uvs[2 * i] = (float)(i % Columns) / (Columns - 1);
            // The integer division is intended: it yields the row, as the remainder above yields
            // the column.
            uvs[(2 * i) + 1] = (float)(i / Columns) / (Rows - 1);
        }
        var indices = new List<ushort>();
        for (var r = 0; r + 1 < Rows; r++)
        {
            for (var c = 0; c + 1 < Columns; c++)
            {
                var a = (ushort)((r * Columns) + c);
                var b = (ushort)(a + 1);
                var d = (ushort)(a + Columns);
                var e = (ushort)(d + 1);
                // Two triangles share the diagonal a to e and wind the same way; the first cell
                // gives 0, 1, 6 and 0, 6, 5.
                indices.AddRange([a, b, e, a, e, d]);
            }
        }
        // Draw order groups meshes by texture; a few blend and masked meshes sit between them.
        var texture = m < meshCount / 2 ? 0 : 1;
        // Repeats every 20 meshes and picks both blend mode and draw order. Additive meshes first
        // appear with 8 meshes, multiplied with 14 and masked with 18, so smaller counts leave
        // those paths unexercised. Mesh 0 is the mask. Orders run from 100 to 290 on texture 0 and
        // from 600 to 790 on texture 1, so the textures never interleave.
        var special = m % 20;
        return new MeshDef
        {
            Id = $"ArtMesh{m}",
            Part = 1 + (m % 2),
            Parent = parent,
            Texture = texture,
            BlendMode = special == 7 ? BlendMode.Additive : special == 13 ? BlendMode.Multiply : BlendMode.Normal,
            Culling = false,
            Masks = special == 17 ? [0] : [],
            InvertMask = false,
            VertexCount = VerticesPerMesh,
            Uvs = uvs,
            Indices = [.. indices],
            Grid = grid,
            Positions = positions,
            Opacities = [.. Enumerable.Repeat(1f, grid.KeyformCount)],
            DrawOrders = [.. Enumerable.Repeat((float)(100 + (texture * 500) + (special * 10)), grid.KeyformCount)],
        };
    }
}
