/*
 * Capture opens its own connection to the display, asks the server for a rectangle of the root
 * window and turns each 32-bit pixel into RGBA with the colour masks that come with the image. The
 * native image and the connection are released in nested finally blocks, so a failed check on the
 * way leaks neither.
 */
using System.Runtime.InteropServices;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// Reads pixels back from the X server itself (XGetImage on the root window): what the display shows, as
/// opposed to what the window's render target holds.
/// </summary>
internal static class ScreenGrab
{
    /// <summary>
    /// Asks for whole pixels side by side, not separate bit planes; the loop in Capture relies on
    /// it.
    /// </summary>
    private const int ZPixmap = 2;
    private static readonly UIntPtr AllPlanes = new(0xFFFFFFFF);

    /// <summary>The screen's rectangle at (x, y), top-left origin, as RGBA bytes top row first.</summary>
    public static byte[] Capture(int x, int y, int width, int height)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the display could not be opened to read the screen");
        try
        {
            XSync(display, false);
            var image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the screen could not be read");
            try
            {
                var img = Marshal.PtrToStructure<XImage>(image);
                if (img.bits_per_pixel != 32) throw new InvalidOperationException($"a screen of {img.bits_per_pixel} bits a pixel is not read here");
                // Rows are packed without gaps here, while the native rows are bytes_per_line
                // apart, which may include padding.
                var rgba = new byte[width * height * 4];
                var row = new byte[img.bytes_per_line];
                for (int j = 0; j < height; j++)
                {
                    Marshal.Copy(img.data + j * img.bytes_per_line, row, 0, img.bytes_per_line);
                    for (int i = 0; i < width; i++)
                    {
                        uint v = BitConverter.ToUInt32(row, i * 4); // little-endian client order
                        // In a 90-pixel-wide capture, pixel (2, 1) starts at byte (1 * 90 + 2) * 4
                        // = 368.
                        int o = (j * width + i) * 4;
                        rgba[o] = (byte)((v & img.red_mask) >> Shift(img.red_mask));
                        rgba[o + 1] = (byte)((v & img.green_mask) >> Shift(img.green_mask));
                        rgba[o + 2] = (byte)((v & img.blue_mask) >> Shift(img.blue_mask));
                        rgba[o + 3] = 255;
                    }
                }
                return rgba;
            }
            finally
            {
                // Pixels and struct are separate allocations: the data pointer has to be read
                // before the struct is freed.
                var img = Marshal.PtrToStructure<XImage>(image);
                XFree(img.data);
                XFree(image);
            }
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>
    /// Counts the zero bits below the mask: 0xFF0000 gives 16, so red lands in the low byte. The
    /// zero test keeps an empty mask from looping forever.
    /// </summary>
    private static int Shift(ulong mask)
    {
        int s = 0;
        while (mask != 0 && (mask & 1) == 0) { mask >>= 1; s++; }
        return s;
    }

    /// <summary>
    /// The leading fields of Xlib's XImage; their order and types must match the native layout, or
    /// the masks and stride are read from the wrong offsets.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public IntPtr data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
        public ulong red_mask, green_mask, blue_mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, UIntPtr planeMask, int format);
}
