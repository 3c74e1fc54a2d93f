namespace Pelvane.Assets.Cars;

/// <summary>The bodies of the game's cars.</summary>
public static class CarShapes
{
    private static CarShape.Station S(float z, float sill, float shoulder, float roof, float hw, float rhw = -1f)
        => new(z, sill, shoulder, roof, hw, rhw < 0f ? hw : rhw);

    /// <summary>A compact two-door sports coupe with a short boot: the test-drive car.</summary>
    public static readonly CarShape Coupe = new()
    {
        Name = "coupe",
        Stations = new[]
        {
            S(-2.10f, 0.34f, 0.78f, 0.78f, 0.78f),
            S(-2.00f, 0.30f, 0.90f, 0.90f, 0.84f),
            S(-1.72f, 0.30f, 0.93f, 0.93f, 0.85f),
            S(-1.55f, 0.58f, 0.94f, 0.94f, 0.86f),
            S(-1.25f, 0.62f, 0.95f, 0.95f, 0.86f),
            S(-0.95f, 0.58f, 0.96f, 1.12f, 0.86f, 0.70f),
            S(-0.78f, 0.30f, 0.96f, 1.20f, 0.86f, 0.68f),
            S(-0.50f, 0.28f, 0.96f, 1.28f, 0.86f, 0.66f),
            S(0.45f, 0.28f, 0.95f, 1.29f, 0.86f, 0.66f),
            S(0.80f, 0.30f, 0.93f, 1.16f, 0.86f, 0.68f),
            S(0.95f, 0.58f, 0.92f, 0.92f, 0.86f),
            S(1.55f, 0.60f, 0.84f, 0.84f, 0.85f),
            S(1.75f, 0.30f, 0.80f, 0.80f, 0.83f),
            S(2.05f, 0.32f, 0.70f, 0.70f, 0.78f),
            S(2.12f, 0.36f, 0.62f, 0.62f, 0.72f),
        },
        Spoiler = true,
        Paint = new Engine.Color(0.92f, 0.93f, 0.95f),
        RimColor = new Engine.Color(0.78f, 0.78f, 0.8f),
        LampHeight = 0.64f,
    };
}
