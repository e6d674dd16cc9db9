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
/// software rasteriser finish that draw first. While the character moves (<see cref="Moving"/>) with a
/// <see cref="MovingScale"/> below 1, it is drawn into a target of its own at that share of the resolution (the mask
/// targets with it), its textures sampled from their nearest mipmap level, then scaled up with bilinear filtering over
/// what lies below it, or, given <see cref="Layers"/>, composed between the pictures below and above it in one pass: a
/// software rasteriser shades a quarter of the pixels at half the resolution. Held still, it is drawn at full
/// resolution with trilinear filtering. Mask passes are drawn only around the meshes drawn with a mask.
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
    private Material composite;
    private MeshBuffer? quad;
    private bool unavailable;
    private int drawsSinceStats;
    private long ticksSinceStats;
    private RenderTexture2D scaled;

    /// <summary>Textures by GL id, and whether they sample one mipmap level now (ids are used again once released).</summary>
    private readonly Dictionary<uint, bool> oneLevel = [];
    private int textureChanges = -1;

    /// <summary>GPU draw calls of the last model drawn, mask passes included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mask passes (renders into a mask target) of the last model drawn.</summary>
    public int MaskPasses { get; private set; }

    /// <summary>The share of the target's resolution a moving character is drawn at (1: drawn straight into it).</summary>
    public float MovingScale { get; set; } = 1;

    /// <summary>True while the character moves: the next draws are the cheaper ones when <see cref="MovingScale"/> is below 1.</summary>
    public bool Moving { get; set; }

    /// <summary>True when the next draw is at a lower resolution than the target's.</summary>
    public bool Coarse => Moving && MovingScale < 1;

    /// <summary>
    /// Set before a coarse draw: the draw composes the character between the kept pictures below and above it over the
    /// whole area, in one pass without blending, instead of blending its picture over the target. Cleared once composed.
    /// </summary>
    public CharacterLayers? Layers { get; set; }

    /// <summary>True when a coarse draw can compose <see cref="Layers"/> into a picture of the given size (its shaders and target exist).</summary>
    public bool CanCompose(int width, int height) => Ready() && FitScaled(width, height);

    /// <param name="model">The character, already updated.</param>
    /// <param name="toWindow">Model units to window pixels.</param>
    /// <param name="opacity">Multiplies every mesh.</param>
    /// <param name="into">The target being drawn into (its size is the masks'), bound again after the mask passes; null for the window.</param>
    /// <param name="clip">The scissor area in force (pixels of <paramref name="into"/>), set again after the character's own passes.</param>
    public void Draw(PuppixModel model, Matrix3x2 toWindow, float opacity, RenderTexture2D? into = null, Rectangle? clip = null)
    {
        if (!Ready())
        {
            return;
        }

        if (Coarse && Layers is { } layers && into is { } picture && FitScaled(picture.Texture.Width, picture.Texture.Height))
        {
            Layers = null;
            DrawComposed(model, toWindow, opacity, picture, clip, layers);
            return;
        }

        if (Coarse && into is { } target)
        {
            DrawScaled(model, toWindow, opacity, target, clip);
            return;
        }

        DrawMeshes(model, toWindow, opacity, into, clip);
    }

    /// <summary>Draws the character into <see cref="scaled"/> at <see cref="MovingScale"/>, then its area scaled up into <paramref name="into"/>.</summary>
    private void DrawScaled(PuppixModel model, Matrix3x2 toWindow, float opacity, RenderTexture2D into, Rectangle? clip)
    {
        var scale = MovingScale;
        var area = new Rectangle(0, 0, into.Texture.Width, into.Texture.Height);
        if (clip is { } c)
        {
            area = Intersect(area, c);
        }

        if (MeshBounds(model.DrawList, toWindow) is not { } bounds || Intersect(area, bounds) is not { Width: > 0, Height: > 0 } shown)
        {
            return;
        }

        if (!FitScaled(into.Texture.Width, into.Texture.Height))
        {
            DrawMeshes(model, toWindow, opacity, into, clip);
            return;
        }

        int width = scaled.Texture.Width, height = scaled.Texture.Height;

        // The target's pixels that the shown area samples, with one more around it for the filter.
        var x0 = Math.Max(0, (int)MathF.Floor(shown.X * scale) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(shown.Y * scale) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling((shown.X + shown.Width) * scale) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling((shown.Y + shown.Height) * scale) + 1);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(scaled);
        var footprint = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        Scissor(footprint);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        DrawMeshes(model, toWindow * Matrix3x2.CreateScale(scale), opacity, scaled, footprint);
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(into);
        if (clip is { } outer)
        {
            Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)MathF.Ceiling(outer.Width), (int)MathF.Ceiling(outer.Height));
        }

        // Premultiplied colour over what is below, as the meshes would have blended one by one. Render targets run bottom to top.
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        var source = new Rectangle(x0, height - y1, x1 - x0, -(y1 - y0));
        var destination = new Rectangle(x0 / scale, y0 / scale, (x1 - x0) / scale, (y1 - y0) / scale);
        Raylib.DrawTexturePro(scaled.Texture, source, destination, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the character into <see cref="scaled"/> over the footprint of the layers' area, then composes the area of
    /// <paramref name="into"/> from the layers and the character (only inside <paramref name="clip"/>).
    /// </summary>
    private void DrawComposed(PuppixModel model, Matrix3x2 toWindow, float opacity, RenderTexture2D into, Rectangle? clip, CharacterLayers layers)
    {
        var scale = MovingScale;
        int width = scaled.Texture.Width, height = scaled.Texture.Height;
        var area = layers.Area;

        // The target's pixels that the area samples, with one more around it for the filter.
        var x0 = Math.Max(0, (int)MathF.Floor(area.X * scale) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(area.Y * scale) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling((area.X + area.Width) * scale) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling((area.Y + area.Height) * scale) + 1);
        var shown = clip is { } c ? Intersect(area, c) : area;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(scaled);
        var footprint = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        Scissor(footprint);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        if (MeshBounds(model.DrawList, toWindow) is { } bounds && Intersect(shown, bounds) is { Width: > 0, Height: > 0 })
        {
            DrawMeshes(model, toWindow * Matrix3x2.CreateScale(scale), opacity, scaled, footprint);
        }

        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(into);
        Compose(layers, shown, into.Texture.Height);
        if (clip is { } outer)
        {
            Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)MathF.Ceiling(outer.Width), (int)MathF.Ceiling(outer.Height));
        }
    }

    /// <summary>Composes <see cref="Layers"/> into <paramref name="into"/> without the character, when its draw did not (it was not drawn in the area).</summary>
    public void ComposeLayers(RenderTexture2D into)
    {
        if (Layers is not { } layers)
        {
            return;
        }

        Layers = null;
        Raylib.BeginTextureMode(into);
        Compose(layers, default, into.Texture.Height);
        Raylib.EndTextureMode();
    }

    /// <summary>One quad over the layers' area (whole pixels of a target <paramref name="height"/> high), blending off; the character shows inside <paramref name="character"/>.</summary>
    private void Compose(CharacterLayers layers, Rectangle character, int height)
    {
        var area = layers.Area;
        quad ??= new MeshBuffer(4);
        var scale = MovingScale;
        float left = area.X, top = area.Y, right = area.X + area.Width, bottom = area.Y + area.Height;
        float u0 = left * scale / scaled.Texture.Width, u1 = right * scale / scaled.Texture.Width;
        float v0 = 1 - (top * scale / scaled.Texture.Height), v1 = 1 - (bottom * scale / scaled.Texture.Height);
        ReadOnlySpan<float> corners = [left, top, right, top, right, bottom, left, bottom];
        ReadOnlySpan<float> uvs = [u0, v0, u1, v0, u1, v1, u0, v1];
        ReadOnlySpan<ushort> triangles = [0, 1, 2, 0, 2, 3];
        quad.Clear();
        quad.Add(corners, uvs, triangles, Matrix3x2.Identity, 1, cull: false);
        shaders!.SetCharacterArea(new Vector4(character.X, height - (character.Y + character.Height), character.X + character.Width, height - character.Y));
        composite.Maps[0].Texture = scaled.Texture;
        composite.Maps[1].Texture = layers.Below;
        composite.Maps[2].Texture = layers.Above;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        quad.Draw(composite);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Raylib.EndScissorMode();
        composite.Maps[0].Texture = default;
        composite.Maps[1].Texture = default;
        composite.Maps[2].Texture = default;
    }

    /// <summary>Makes <see cref="scaled"/> the size a picture of the given size needs at <see cref="MovingScale"/>; false when GL could not make it.</summary>
    private bool FitScaled(int width, int height)
    {
        var scale = MovingScale;
        if (ColourTargets.Fit(ref scaled, (int)MathF.Ceiling(width * scale), (int)MathF.Ceiling(height * scale)) && scaled.Id != 0)
        {
            Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(scaled.Texture, TextureWrap.Clamp);
        }

        return scaled.Id != 0;
    }

    /// <summary>The window-pixel rectangle around every drawn mesh; null when nothing is drawn.</summary>
    private static Rectangle? MeshBounds(DrawList list, Matrix3x2 toWindow)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var item in list.Items)
        {
            var vertices = item.Vertices.Span;
            for (var i = 0; i + 1 < vertices.Length; i += 2)
            {
                var p = Vector2.Transform(new Vector2(vertices[i], vertices[i + 1]), toWindow);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        return min.X > max.X ? null : new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>The character's meshes into <paramref name="into"/> (null: the window); <paramref name="scissor"/> is the area in force there (null: none), set again after the mask passes.</summary>
    private void DrawMeshes(PuppixModel model, Matrix3x2 toWindow, float opacity, RenderTexture2D? into, Rectangle? scissor)
    {

        var started = Stopwatch.GetTimestamp();
        DrawCalls = 0;
        MaskPasses = 0;
        nextBuffer = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var list = model.DrawList;
        var items = list.Items;
        PlaceMaskSets(list);
        if (DrawMasks(model, toWindow, into, scissor))
        {
            if (into is { } target)
            {
                Raylib.BeginTextureMode(target);
            }

            if (scissor is { } area)
            {
                Scissor(area);
            }
            else
            {
                Raylib.EndScissorMode();
            }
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

            Sample(texture);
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
        ColourTargets.Unload(ref scaled);
        if (shaders is null)
        {
            return;
        }

        masks.Dispose();
        quad?.Dispose();
        foreach (var pooled in buffers)
        {
            pooled.Dispose();
        }

        Raylib.MemFree(plain.Maps);
        Raylib.MemFree(colour.Maps);
        Raylib.MemFree(coverage.Maps);
        Raylib.MemFree(composite.Maps);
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
            composite = NewMaterial(shaders.CompositeShader);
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
    /// it switched targets. The passes are cleared and drawn only around the masked meshes (inside <paramref name="scissor"/>),
    /// which is all the colour pass reads; the scissor is left set to that area.
    /// </summary>
    private bool DrawMasks(PuppixModel model, Matrix3x2 toWindow, RenderTexture2D? into, Rectangle? scissor)
    {
        var targets = (maskSources.Count + MeshShaders.SetsPerTarget - 1) / MeshShaders.SetsPerTarget;
        if (targets == 0)
        {
            return false;
        }

        var (width, height) = into is { } drawn ? (drawn.Texture.Width, drawn.Texture.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        masks.Ensure(targets, Math.Max(1, width), Math.Max(1, height));
        var masked = MaskedBounds(model.DrawList, toWindow, width, height);
        if (scissor is { } outer)
        {
            masked = Intersect(masked, outer);
        }

        var items = model.DrawList.Items;
        for (var target = 0; target < targets; target++)
        {
            MaskPasses++;
            Raylib.BeginTextureMode(masks[target]);
            Scissor(masked);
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

        return true;
    }

    /// <summary>The whole pixels (of a target of the given size) around the meshes drawn with a mask, one more on each side.</summary>
    private static Rectangle MaskedBounds(DrawList list, Matrix3x2 toWindow, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var items = list.Items;
        foreach (var batch in list.Batches)
        {
            if (batch.MaskSet < 0)
            {
                continue;
            }

            foreach (var item in items.Slice(batch.Start, batch.Count))
            {
                var vertices = item.Vertices.Span;
                for (var i = 0; i + 1 < vertices.Length; i += 2)
                {
                    var p = Vector2.Transform(new Vector2(vertices[i], vertices[i + 1]), toWindow);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }

        if (min.X > max.X)
        {
            return default;
        }

        var x0 = Math.Clamp(MathF.Floor(min.X) - 1, 0, width);
        var y0 = Math.Clamp(MathF.Floor(min.Y) - 1, 0, height);
        var x1 = Math.Clamp(MathF.Ceiling(max.X) + 1, 0, width);
        var y1 = Math.Clamp(MathF.Ceiling(max.Y) + 1, 0, height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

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

    /// <summary>A mipmapped texture samples one level in coarse draws and blends two otherwise.</summary>
    private void Sample(Texture2D texture)
    {
        var one = Coarse;
        if (hostTextures.Changes != textureChanges)
        {
            textureChanges = hostTextures.Changes;
            oneLevel.Clear();
        }

        if (texture.Mipmaps > 1 && (!oneLevel.TryGetValue(texture.Id, out var now) || now != one))
        {
            NativeRlgl.SampleOneMipmapLevel(texture.Id, one);
            oneLevel[texture.Id] = one;
        }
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

/// <summary>The kept pictures below and above a character and the area (whole window pixels) to compose the three in.</summary>
internal readonly record struct CharacterLayers(Texture2D Below, Texture2D Above, Rectangle Area);
