/*
 * Stands in for a decoded image, holding a path and a size but no pixels.
 */
using Puppix.Drawing;

namespace Puppix.Tests.Support;

internal sealed record FakeTexture(string Path, int Width, int Height) : ITexture;
