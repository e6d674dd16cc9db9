using System.Diagnostics;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Puppix;
using Puppix.Drawing;
using Raylib_cs;
using BlendMode = Puppix.Drawing.BlendMode;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// Draws a character's draw list with raylib: one draw call per <see cref="DrawBatch"/> (texture, blend mode and mask set),
/// premultiplied alpha throughout. Before the colour, the coverage of every mask set the batches use is drawn into
/// window-sized mask targets, four sets per target (one per channel), so the frame switches render targets once per four
/// mask sets; the colour shader multiplies by the batch's coverage, or by its inverse, so masks work with every blend mode.
/// Each draw call of a frame fills a buffer of its own: refilling a buffer an earlier draw still uses would make a
/// software rasteriser finish that draw first.
/// </summary>
internal sealed unsafe class PuppixRenderer(RaylibTextures hostTextures) : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlDstColor = 0x0306;
    private const int GlFuncAdd = 0x8006;
    private const int GlMax = 0x8008;

    /// <summary>Draws between two statistics lines in the log.</summary>
    private const int StatsEvery = 600;

    /// <summary>Vertices of one pooled buffer (a mesh larger than that gets a buffer of its size).</summary>
    private const int BufferVertices = 4096;

    private readonly PremultipliedTextures textures = new(hostTextures);
    private readonly MaskTargets masks = new();
    private readonly Dictionary<int, int> maskSlots = [];
    private readonly List<int> maskSources = [];
    private MeshShaders? shaders;
    private readonly List<MeshBuffer> buffers = [];
    private int nextBuffer;
    private Material plain;
    private Material colour;
    private Material coverage;
    private bool unavailable;
    private int drawsSinceStats;
    private long ticksSinceStats;

    /// <summary>GPU draw calls of the last model drawn, mask passes included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mask passes (renders into a mask target) of the last model drawn.</summary>
    public int MaskPasses { get; private set; }

    /// <param name="model">The character, already updated.</param>
    /// <param name="toWindow">Model units to window pixels.</param>
    /// <param name="opacity">Multiplies every mesh.</param>
    /// <param name="into">The target being drawn into (its size is the masks'), bound again after the mask passes; null for the window.</param>
    public void Draw(PuppixModel model, Matrix3x2 toWindow, float opacity, RenderTexture2D? into = null)
    {
        if (!Ready())
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        DrawCalls = 0;
        MaskPasses = 0;
        nextBuffer = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var list = model.DrawList;
        var items = list.Items;
        PlaceMaskSets(list);
        if (DrawMasks(model, toWindow, into) && into is { } target)
        {
            Raylib.BeginTextureMode(target);
        }

        foreach (var batch in list.Batches)
        {
            var first = items[batch.Start];
            if (!TryTexture(first.Texture, out var texture))
            {
                continue;
            }

            var material = plain;
            if (batch.MaskSet >= 0)
            {
                var slot = maskSlots[batch.MaskSet];
                material = colour;
                colour.Maps[1].Texture = masks[slot / MeshShaders.SetsPerTarget].Texture;
                shaders!.SetMask(batch.InvertMask ? MeshShaders.MaskOutside : MeshShaders.MaskInside, slot % MeshShaders.SetsPerTarget, masks.Width, masks.Height);
            }

            material.Maps[0].Texture = texture;
            SetBlend(batch.BlendMode);
            foreach (var item in items.Slice(batch.Start, batch.Count))
            {
                Add(item.Vertices.Span, item.Uvs.Span, item.Indices.Span, toWindow, item.Opacity * opacity, item.Culling, material);
            }

            Flush(material);
        }

        colour.Maps[1].Texture = default;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Report(list.Count, Stopwatch.GetTimestamp() - started);
    }

    public void Dispose()
    {
        textures.Dispose();
        if (shaders is null)
        {
            return;
        }

        masks.Dispose();
        foreach (var pooled in buffers)
        {
            pooled.Dispose();
        }

        Raylib.MemFree(plain.Maps);
        Raylib.MemFree(colour.Maps);
        Raylib.MemFree(coverage.Maps);
        shaders.Dispose();
    }

    private bool Ready()
    {
        if (unavailable)
        {
            return false;
        }

        if (shaders is null)
        {
            shaders = new MeshShaders();
            if (!shaders.Valid)
            {
                Log.Error("PuppixRenderer: the character shaders did not compile; characters are not drawn");
                unavailable = true;
                return false;
            }

            plain = NewMaterial(shaders.PlainShader);
            colour = NewMaterial(shaders.ColourShader);
            coverage = NewMaterial(shaders.CoverageShader);
        }

        return true;
    }

    /// <summary>Gives every mask set the batches use a slot: target slot / 4, channel slot % 4.</summary>
    private void PlaceMaskSets(DrawList list)
    {
        maskSlots.Clear();
        maskSources.Clear();
        foreach (var batch in list.Batches)
        {
            if (batch.MaskSet >= 0 && maskSlots.TryAdd(batch.MaskSet, maskSources.Count))
            {
                maskSources.Add(batch.Start);
            }
        }
    }

    /// <summary>
    /// Draws the coverage of each placed mask set (its meshes' texture alpha, united by maximum) into its slot; true when
    /// it switched targets. A scissor area in force limits the passes, which is all the colour pass reads.
    /// </summary>
    private bool DrawMasks(PuppixModel model, Matrix3x2 toWindow, RenderTexture2D? into)
    {
        var targets = (maskSources.Count + MeshShaders.SetsPerTarget - 1) / MeshShaders.SetsPerTarget;
        var (width, height) = into is { } drawn ? (drawn.Texture.Width, drawn.Texture.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        masks.Ensure(targets, Math.Max(1, width), Math.Max(1, height));
        var items = model.DrawList.Items;
        for (var target = 0; target < targets; target++)
        {
            MaskPasses++;
            Raylib.BeginTextureMode(masks[target]);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
            Rlgl.SetBlendFactorsSeparate(GlOne, GlOne, GlOne, GlOne, GlMax, GlMax);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
            var end = Math.Min(maskSources.Count, (target + 1) * MeshShaders.SetsPerTarget);
            for (var slot = target * MeshShaders.SetsPerTarget; slot < end; slot++)
            {
                shaders!.SetCoverageChannel(slot % MeshShaders.SetsPerTarget);
                DrawCoverage(model, items[maskSources[slot]].Masks.Span, toWindow);
            }

            Raylib.EndTextureMode();
        }

        return targets > 0;
    }

    private void DrawCoverage(PuppixModel model, ReadOnlySpan<int> meshes, Matrix3x2 toWindow)
    {
        var list = model.DrawList;
        uint bound = 0;
        foreach (var index in meshes)
        {
            var drawable = list.GetDrawable(index);
            var texture = drawable.TextureIndex < model.Textures.Count && TryTexture(model.Textures[drawable.TextureIndex], out var t) ? t : White();
            if (texture.Id != bound)
            {
                Flush(coverage);
                coverage.Maps[0].Texture = texture;
                bound = texture.Id;
            }

            Add(drawable.Vertices.Span, drawable.Uvs.Span, drawable.Indices.Span, toWindow, 1, drawable.Culling, coverage);
        }

        Flush(coverage);
    }

    private MeshBuffer Current
    {
        get
        {
            if (nextBuffer == buffers.Count)
            {
                buffers.Add(new MeshBuffer(BufferVertices));
            }

            return buffers[nextBuffer];
        }
    }

    private void Add(ReadOnlySpan<float> vertices, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Matrix3x2 toWindow, float opacity, bool cull, Material material)
    {
        if (Current.Add(vertices, uvs, indices, toWindow, opacity, cull))
        {
            return;
        }

        // Larger than what is left of the buffer: draw what is there and go on in the next one.
        Flush(material);
        if (!Current.Holds(vertices.Length / 2, indices.Length))
        {
            buffers[nextBuffer].Dispose();
            buffers[nextBuffer] = new MeshBuffer(Math.Max(vertices.Length / 2, (indices.Length / 9) + 1));
        }

        Current.Add(vertices, uvs, indices, toWindow, opacity, cull);
    }

    private void Flush(Material material)
    {
        var buffer = Current;
        if (buffer.IsEmpty)
        {
            buffer.Clear();
            return;
        }

        buffer.Draw(material);
        buffer.Clear();
        DrawCalls++;
        nextBuffer++;
    }

    private bool TryTexture(ITexture? texture, out Texture2D result)
    {
        result = default;
        return texture is HostTexture host && textures.TryGet(host.Handle, out result);
    }

    /// <summary>Premultiplied blending: normal is (1, 1 - source alpha); added and multiplied colours leave the target's alpha alone.</summary>
    private static void SetBlend(BlendMode mode)
    {
        var (source, destination, sourceAlpha, destinationAlpha) = mode switch
        {
            BlendMode.Additive => (GlOne, GlOne, GlZero, GlOne),
            BlendMode.Multiply => (GlDstColor, GlOneMinusSrcAlpha, GlZero, GlOne),
            _ => (GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha),
        };
        Rlgl.SetBlendFactorsSeparate(source, destination, sourceAlpha, destinationAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private static Material NewMaterial(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private static Texture2D White() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void Report(int meshes, long ticks)
    {
        ticksSinceStats += ticks;
        if (++drawsSinceStats < StatsEvery)
        {
            return;
        }

        var milliseconds = ticksSinceStats * 1000.0 / Stopwatch.Frequency / drawsSinceStats;
        Log.Info($"PuppixRenderer: {meshes} meshes in {DrawCalls} draw calls ({MaskPasses} mask passes), {milliseconds:0.00} ms to issue");
        drawsSinceStats = 0;
        ticksSinceStats = 0;
    }
}
