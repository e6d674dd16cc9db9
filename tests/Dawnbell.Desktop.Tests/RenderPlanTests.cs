/*
 * Checks how RenderPlan.For turns the renderer's name and an optional chosen scale into a drawing
 * plan: whether it is software, whether the back buffer is kept, and the character's scale.
 */
using Dawnbell.Desktop.Rendering;

namespace Dawnbell.Desktop.Tests;

public sealed class RenderPlanTests
{
    /// <summary>
    /// A chosen scale of 0.5, 0.75 or 1 replaces the default on either kind of renderer, while 0.1,
    /// "half" and "NaN" fall back to it. The zink case counts as software because its name contains
    /// llvmpipe, yet its back buffer is not kept.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, true, true, RenderPlan.SoftwareCharacterScale)]
    [InlineData("softpipe", null, true, true, RenderPlan.SoftwareCharacterScale)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", null, true, false, RenderPlan.SoftwareCharacterScale)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, false, false, 1f)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, false, false, 1f)]
    [InlineData("", null, false, false, 1f)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "1", true, true, 1f)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "0.75", true, true, 0.75f)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "0.5", false, false, 0.5f)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "0.1", true, true, RenderPlan.SoftwareCharacterScale)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "half", true, true, RenderPlan.SoftwareCharacterScale)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "NaN", true, true, RenderPlan.SoftwareCharacterScale)]
    public void The_renderer_decides_how_the_window_is_drawn(string renderer, string? chosen, bool software, bool kept, float scale)
    {
        var plan = RenderPlan.For(renderer, chosen);
        Assert.Equal(software, plan.Software);
        Assert.Equal(kept, plan.BackBufferKept);
        Assert.Equal(scale, plan.CharacterScale);
        Assert.Contains(software ? "a software rasteriser" : "a GPU", plan.Describe(), StringComparison.Ordinal);
    }
}
