using StbImageSharp;
using static StbImageSharp.StbImage;

namespace Kiln;

/// <summary>
/// JPEG to RGBA: the stb port decodes the scans into component planes (entropy decoding, dequantisation, IDCT);
/// upsampling and colour conversion are done here. The stb upsampler gives the second-to-last column of a
/// horizontally halved plane (4:2:2) the weights the wrong way round, which shows as a dark seam at the right edge
/// of any colour edge there; this one weights it three quarters to its own sample, as every other column is.
/// </summary>
internal static unsafe class JpegDecoder
{
    /// <summary>RGBA pixels of the JPEG read from <paramref name="input"/>, rows from the top.</summary>
    public static byte[] Decode(Stream input, out int width, out int height)
    {
        var z = new stbi__jpeg { s = new stbi__context(input) };
        stbi__setup_jpeg(z);
        z.s.img_n = 0; // makes the clean-up safe whatever the decode reached
        var lines = new List<nint>();
        try
        {
            if (stbi__decode_jpeg_image(z) == 0)
                throw new InvalidDataException($"JPEG data is damaged ({stbi__g_failure_reason ?? "no reason given"})");
            width = (int)z.s.img_x;
            height = (int)z.s.img_y;
            var components = z.s.img_n;
            if (components is not (1 or 3 or 4)) throw new InvalidDataException($"JPEG data has {components} components");
            var isRgb = components == 3 && (z.rgb == 3 || (z.app14_color_transform == 0 && z.jfif == 0));

            var planes = new Plane[components];
            for (var k = 0; k < components; k++)
            {
                var line = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(width + 3));
                lines.Add((nint)line);
                var c = z.img_comp[k];
                planes[k] = new Plane(c.data, c.w2, c.y, z.img_h_max / c.h, z.img_v_max / c.v, line, width);
            }

            var pixels = new byte[checked(width * height * 4)];
            var rows = stackalloc byte*[4];
            fixed (byte* output = pixels)
            {
                for (var y = 0; y < height; y++)
                {
                    var o = output + (long)width * 4 * y;
                    for (var k = 0; k < components; k++) rows[k] = planes[k].NextRow();
                    ConvertRow(z, components, isRgb, o, rows, width);
                }
            }
            return pixels;
        }
        finally
        {
            stbi__cleanup_jpeg(z);
            foreach (var line in lines) System.Runtime.InteropServices.NativeMemory.Free((void*)line);
        }
    }

    static void ConvertRow(stbi__jpeg z, int components, bool isRgb, byte* o, byte** rows, int width)
    {
        var y = rows[0];
        switch (components)
        {
            case 3 when isRgb:
                for (var i = 0; i < width; i++, o += 4) (o[0], o[1], o[2], o[3]) = (y[i], rows[1][i], rows[2][i], 255);
                break;
            case 3:
                z.YCbCr_to_RGB_kernel(o, y, rows[1], rows[2], width, 4);
                break;
            case 4 when z.app14_color_transform == 0: // CMYK
                for (var i = 0; i < width; i++, o += 4)
                {
                    var m = rows[3][i];
                    (o[0], o[1], o[2], o[3]) = (stbi__blinn_8x8(y[i], m), stbi__blinn_8x8(rows[1][i], m), stbi__blinn_8x8(rows[2][i], m), 255);
                }
                break;
            case 4 when z.app14_color_transform == 2: // YCCK
                z.YCbCr_to_RGB_kernel(o, y, rows[1], rows[2], width, 4);
                for (var i = 0; i < width; i++, o += 4)
                {
                    var m = rows[3][i];
                    (o[0], o[1], o[2]) = (stbi__blinn_8x8((byte)(255 - o[0]), m), stbi__blinn_8x8((byte)(255 - o[1]), m), stbi__blinn_8x8((byte)(255 - o[2]), m));
                }
                break;
            case 4: // YCbCr with a fourth channel nobody defines: left out
                z.YCbCr_to_RGB_kernel(o, y, rows[1], rows[2], width, 4);
                break;
            default:
                for (var i = 0; i < width; i++, o += 4) (o[0], o[1], o[2], o[3]) = (y[i], y[i], y[i], 255);
                break;
        }
    }

    /// <summary>One decoded component plane read out row by row at the picture's full size.</summary>
    sealed class Plane(byte* data, int stride, int rowCount, int hs, int vs, byte* line, int width)
    {
        readonly int lowWidth = (width + hs - 1) / hs;
        int ystep = vs >> 1;
        int ypos;
        byte* line0 = data, line1 = data;

        public byte* NextRow()
        {
            // The nearer of the two source rows weighs three quarters in vertical upsampling.
            var bottom = ystep >= (vs >> 1);
            var near = bottom ? line1 : line0;
            var far = bottom ? line0 : line1;
            var row = (hs, vs) switch
            {
                (1, 1) => near,
                (1, 2) => stbi__resample_row_v_2(line, near, far, lowWidth, hs),
                (2, 1) => ResampleRowH2(line, near, lowWidth),
                (2, 2) => stbi__resample_row_hv_2(line, near, far, lowWidth, hs),
                _ => stbi__resample_row_generic(line, near, far, lowWidth, hs),
            };
            if (++ystep >= vs)
            {
                ystep = 0;
                line0 = line1;
                if (++ypos < rowCount) line1 += stride;
            }
            return row;
        }
    }

    /// <summary>Two samples for each one: each output three quarters its own sample and a quarter its neighbour's.</summary>
    internal static byte* ResampleRowH2(byte* output, byte* input, int w)
    {
        if (w == 1)
        {
            output[0] = output[1] = input[0];
            return output;
        }
        output[0] = input[0];
        output[1] = Div4(input[0] * 3 + input[1] + 2);
        int i;
        for (i = 1; i < w - 1; i++)
        {
            var n = 3 * input[i] + 2;
            output[i * 2] = Div4(n + input[i - 1]);
            output[i * 2 + 1] = Div4(n + input[i + 1]);
        }
        output[i * 2] = Div4(input[w - 1] * 3 + input[w - 2] + 2);
        output[i * 2 + 1] = input[w - 1];
        return output;
    }

    static byte Div4(int x) => (byte)(x >> 2);
}
