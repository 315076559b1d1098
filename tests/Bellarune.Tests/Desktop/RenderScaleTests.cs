using Raylib_cs;

namespace Bellarune.Tests.Desktop;

/// <summary>A slow machine draws the 3D view smaller and stretches it; the picture must stay the same.</summary>
public class RenderScaleTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bellarune-scale-" + Guid.NewGuid().ToString("N")[..8]);

    public RenderScaleTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // The first frame always redraws the shadow map, which once sent the rest of a reduced-size
    // view to the window behind it: only the sky was left.
    [XvfbFact]
    public void A_reduced_3D_resolution_shows_the_same_world_as_full_resolution()
    {
        var full = Shot(1f);
        var reduced = Shot(0.6f);
        var a = Blocks(full);
        var b = Blocks(reduced);
        double diff = a.Zip(b, (x, y) => Math.Abs(x - y)).Average();
        Assert.True(diff < 4, $"mean difference {diff:0.0} of 255 between full and reduced resolution");
    }

    string Shot(float scale)
    {
        var png = Path.Combine(dir, $"scale{scale:0.0}.png");
        var (code, output) = ProgramRunTests.Run(
            $"--scene Demo --frames 1 --render-scale {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)} --screenshot \"{png}\" --data-dir \"{Path.Combine(dir, $"d{scale}")}\"",
            XvfbFactAttribute.XvfbRun);
        Assert.True(code == 0 && File.Exists(png), output);
        return png;
    }

    // Average brightness of 40x40 blocks, so the blur of stretching does not count.
    static double[] Blocks(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var blocks = new List<double>();
            for (int by = 0; by + 40 <= img.Height; by += 40)
                for (int bx = 0; bx + 40 <= img.Width; bx += 40)
                {
                    double sum = 0;
                    for (int y = by; y < by + 40; y += 4)
                        for (int x = bx; x < bx + 40; x += 4)
                        {
                            var c = Raylib.GetImageColor(img, x, y);
                            sum += (c.R + c.G + c.B) / 3.0;
                        }
                    blocks.Add(sum / 100);
                }
            return blocks.ToArray();
        }
        finally { Raylib.UnloadImage(img); }
    }
}
