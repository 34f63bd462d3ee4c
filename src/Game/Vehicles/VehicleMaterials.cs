using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Vehicles;

/// <summary>
/// The body and wheel materials the garage models and the drivable vehicles share, so paint and wheels chosen
/// in the garage show on the vehicle in the level. They are the same instances for the whole run.
/// </summary>
public static class VehicleMaterials
{
    /// <summary>Body paint of vehicles 0, 1 and 2.</summary>
    public static readonly Material Monter_1 = new("Monter_1", DefaultPaint) { Gloss = 0.7f };

    public static readonly Material Monter_2 = new("Monter_2", DefaultPaint) { Gloss = 0.7f };

    public static readonly Material Monter_3 = new("Monter_3", DefaultPaint) { Gloss = 0.7f };

    /// <summary>Tyres of vehicles 0, 1 and 2; the garage swaps their "_MainTex".</summary>
    public static readonly Material Monter_1_Wheel = new("Monter_1_Wheel", Color.White);

    public static readonly Material Monter_2_Wheel = new("Monter_2_Wheel", Color.White);

    public static readonly Material Monter_3_Wheel = new("Monter_3_Wheel", Color.White);

    /// <summary>Tread patterns, one per wheel option; option 0 is what the tyres wear before any choice.</summary>
    public static readonly Texture2D[] WheelTextures =
    [
        TreadTexture("Wheel_Block", 0),
        TreadTexture("Wheel_Chevron", 1),
        TreadTexture("Wheel_Spoke", 2),
    ];

    private static Color DefaultPaint => Color.Red;

    static VehicleMaterials()
    {
        Restore();
        // A new run starts from the unpainted look, whatever an earlier run chose.
        RunState.OnReset(Restore);
    }

    public static Material Body(int vehicle) => vehicle switch
    {
        0 => Monter_1,
        1 => Monter_2,
        2 => Monter_3,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicle), vehicle, "vehicles are 0, 1 and 2"),
    };

    public static Material Wheel(int vehicle) => vehicle switch
    {
        0 => Monter_1_Wheel,
        1 => Monter_2_Wheel,
        2 => Monter_3_Wheel,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicle), vehicle, "vehicles are 0, 1 and 2"),
    };

    private static void Restore()
    {
        foreach (var body in new[] { Monter_1, Monter_2, Monter_3 })
        {
            body.Color = DefaultPaint;
        }
        foreach (var wheel in new[] { Monter_1_Wheel, Monter_2_Wheel, Monter_3_Wheel })
        {
            wheel.Color = Color.White;
            wheel.MainTexture = WheelTextures[0];
        }
    }

    /// <summary>A dark rubber tread with light rim marks, drawn in code; the pattern differs per option.</summary>
    private static Texture2D TreadTexture(string name, int pattern)
    {
        const int W = 64, H = 32;
        var tex = new Texture2D(name, W, H);
        var rubber = new Color(0.12f, 0.12f, 0.13f);
        var groove = new Color(0.05f, 0.05f, 0.05f);
        var rim = pattern switch
        {
            0 => new Color(0.75f, 0.75f, 0.78f),
            1 => new Color(0.85f, 0.7f, 0.15f),
            _ => new Color(0.2f, 0.45f, 0.85f),
        };
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                bool isGroove = pattern switch
                {
                    0 => (x / 4 + y / 4) % 2 == 0,
                    1 => Math.Abs(((x + Math.Abs(y - H / 2)) % 8) - 4) < 1,
                    _ => x % 8 < 2,
                };
                var c = isGroove ? groove : rubber;
                if (y < 3 || y >= H - 3)
                {
                    c = rim;
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
