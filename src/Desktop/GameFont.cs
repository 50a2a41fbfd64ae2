using System.Numerics;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The game font at every size it is drawn: coverage rasters a step apart for small and middling text, each drawn at
/// or below its own size so nothing is magnified, and a distance-field raster with its shader for big text (titles on
/// a 4K screen, the letter cards, the counter), which stays sharp however far it is magnified.
/// </summary>
sealed class GameFont : IDisposable
{
    /// <summary>Pixel sizes (line heights) of the coverage rasters, about a third apart.</summary>
    public static readonly int[] rasterSizes = [14, 19, 26, 36, 50, 70];

    /// <summary>Pixel size of the distance-field raster, used for anything drawn bigger than the largest coverage raster.</summary>
    public const int DistanceSize = 64;

    // Smooths over about one screen pixel however the field is scaled; raylib's default vertex shader feeds it.
    const string DistanceShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d) * 0.75, 1e-4);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    readonly Font[] fonts;
    readonly Font distance;
    readonly Shader shader;
    readonly bool own;

    GameFont(Font[] fonts, Font distance, Shader shader, bool own)
    {
        this.fonts = fonts;
        this.distance = distance;
        this.shader = shader;
        this.own = own;
    }

    /// <summary>The font's file in an assets folder.</summary>
    public static string fileIn(string assets) => Path.Combine(assets, "fonts", "Andika-Regular.ttf");

    /// <summary>
    /// Which raster draws text of a pixel size: the smallest coverage raster at least that big, or -1 for the distance
    /// field when the text is bigger than every coverage raster.
    /// </summary>
    public static int pick(float pixelSize)
    {
        for (int i = 0; i < rasterSizes.Length; i++)
            if (rasterSizes[i] >= pixelSize) return i;
        return -1;
    }

    /// <summary>
    /// Rasterises every size of a TrueType file, on worker threads: it needs no window, so it runs while the window
    /// opens. Null when the file cannot be read or holds no font.
    /// </summary>
    public static Rasters? rasterise(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var jobs = new Task<FontAtlas?>[rasterSizes.Length + 1];
        // The distance field is the slowest, so it starts first.
        jobs[0] = Task.Run(() => FontAtlas.rasterise(data, DistanceSize, distance: true));
        for (int i = 0; i < rasterSizes.Length; i++)
        {
            int size = rasterSizes[i];
            jobs[i + 1] = Task.Run(() => FontAtlas.rasterise(data, size));
        }
        var atlases = new FontAtlas[jobs.Length];
        for (int i = 0; i < jobs.Length; i++)
        {
            if (jobs[i].Result is not { } atlas) return null;
            atlases[i] = atlas;
        }
        var coverage = atlases[1..];
        for (int i = 0; i < coverage.Length - 1; i++) coverage[i].advancesFrom(coverage[^1]);
        return new Rasters(atlases[0], coverage);
    }

    /// <summary>The rasters of every size, not yet on the graphics card.</summary>
    public sealed record Rasters(FontAtlas distance, FontAtlas[] coverage)
    {
        /// <summary>Frees them all, for rasters that will never be uploaded.</summary>
        public void discard()
        {
            distance.discard();
            foreach (var atlas in coverage) atlas.discard();
        }
    }

    /// <summary>Uploads the rasters and compiles the shader; needs the window. Without rasters, raylib's own font.</summary>
    public static GameFont load(Rasters? rasters)
    {
        if (rasters is null)
        {
            var builtIn = Raylib.GetFontDefault();
            return new GameFont([builtIn], builtIn, default, own: false);
        }
        var fonts = new Font[rasters.coverage.Length];
        for (int i = 0; i < fonts.Length; i++) fonts[i] = rasters.coverage[i].upload();
        var shader = Raylib.LoadShaderFromMemory(null, DistanceShader);
        // Where the shader does not compile, the largest coverage raster stands in, soft but readable.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            rasters.distance.discard();
            return new GameFont(fonts, fonts[^1], default, own: true);
        }
        return new GameFont(fonts, rasters.distance.upload(), shader, own: true);
    }

    /// <summary>Whether this is raylib's built-in font, used when the game's own could not be read.</summary>
    public bool isBuiltIn => !own;

    ref readonly Font fontFor(float size, out bool field)
    {
        int i = fonts.Length == 1 ? 0 : pick(size);
        field = i < 0 && shader.Id != 0;
        if (i < 0) return ref distance;
        return ref fonts[i];
    }

    public Vector2 measure(string text, float size) => Raylib.MeasureTextEx(fontFor(size, out _), text, size, 0f);

    /// <summary>Draws a line of text with its top-left corner at a point, on whole pixels so small text stays crisp.</summary>
    public void draw(string text, Vector2 topLeft, float size, Color colour)
    {
        ref readonly var font = ref fontFor(size, out bool field);
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (!field) { Raylib.DrawTextEx(font, text, at, size, 0f, colour); return; }
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTextEx(font, text, at, size, 0f, colour);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (!own) return;
        foreach (var f in fonts) Raylib.UnloadFont(f);
        if (shader.Id != 0) { Raylib.UnloadFont(distance); Raylib.UnloadShader(shader); }
    }
}
