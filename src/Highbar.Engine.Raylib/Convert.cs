/*
 * Turns engine colours into Raylib ones, converting each channel with Color.ToByte.
 */
using Highbar.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Highbar.Engine.Raylib;

internal static class Convert
{
    public static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
