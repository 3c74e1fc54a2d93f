using System.Numerics;
using Pelvane.Assets.Cars;
using Pelvane.Engine;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Vehicle;

/// <summary>
/// What the garage and the driving scenes count on from the roster: twenty different cars by number, tuned bodies on
/// exactly the cars that offer tuning, four to ten rim designs each, a police car, a car with pop-up lamps, a number
/// plate on every tail and a field of rivals in their own paint.
/// </summary>
public class CarRosterTests
{
    private static readonly int[] TunedCars = { 0, 2, 4, 5, 8, 11, 12, 15, 18 };

    [Fact]
    public void TwentyCarsEachWithItsOwnNameNumberAndBody()
    {
        CarSpec[] cars = CarRoster.Cars;
        Assert.Equal(20, cars.Length);
        Assert.Equal(Enumerable.Range(0, 20), cars.Select(c => c.Number));
        Assert.Equal(20, cars.Select(c => c.Name).Distinct().Count());
        Assert.All(cars, c => Assert.Matches("^[a-z]+( [a-z]+)*$", c.Name));
        Assert.Equal(20, cars.Select(c => c.Shape.Name).Distinct().Count());
        // Each body its own proportions: no two share length, width and roof height.
        Assert.Equal(20, cars.Select(c => (Length(c.Shape), c.Shape.MaxHalfWidth, c.Shape.Stations.Max(s => s.Roof), c.Shape.Paint)).Distinct().Count());
        Assert.Same(CarRoster.TestCar, cars[0]);
    }

    [Fact]
    public void TheTestDriveCoupeKeepsItsDrivingValues()
    {
        CarSpec coupe = CarRoster.Cars[0];
        Assert.Equal((65f, 0.05f, 0.34f, 3, true, 20f), (coupe.Maxs, coupe.B, coupe.Str, coupe.Slip, coupe.Turbo, coupe.Grip));
    }

    [Fact]
    public void TunedBodiesAreOnExactlyTheTunableCars()
    {
        Assert.Equal(TunedCars, CarRoster.Cars.Where(c => c.TunedShape is not null).Select(c => c.Number));
        foreach (CarSpec car in CarRoster.Cars)
        {
            if (car.TunedShape is not { } tuned)
            {
                Assert.Equal((0f, 0, 0f, false), (car.Pmaxs, car.Pslip, car.Pstr, car.TunedTurbo));
                continue;
            }
            // The same car with a body kit: same stations and axles, wider arches, skirts, a wing.
            Assert.Same(car.Shape.Stations, tuned.Stations);
            Assert.Equal((car.Shape.RearAxle, car.Shape.FrontAxle), (tuned.RearAxle, tuned.FrontAxle));
            Assert.True(tuned.FenderFlare > car.Shape.FenderFlare, car.Name);
            Assert.True(tuned.SideSkirts, car.Name);
            Assert.True(tuned.Wing > RearWing.Lip && tuned.Wing >= car.Shape.Wing, car.Name);
            Assert.InRange(car.Pmaxs, 2f, 5f);
            Assert.InRange(car.Pstr, 0.01f, 0.03f);
            Assert.InRange(car.Pslip, 0, 1);
            // The tuned body's turbo replaces the car's: a car with a turbo keeps it tuned.
            Assert.True(car.TunedTurbo || !car.Turbo, $"{car.Name} loses its turbo when tuned");
            Assert.NotEqual(CarMeshFactory.Body(car.Shape).vertexCount, CarMeshFactory.Body(tuned).vertexCount);
        }
        // Some tuned bodies bring a turbo to a car that had none, and one stays without.
        Assert.Contains(CarRoster.Cars, c => c.TunedShape is not null && c.TunedTurbo && !c.Turbo);
        Assert.Contains(CarRoster.Cars, c => c.TunedShape is not null && !c.TunedTurbo);
    }

    [Fact]
    public void EveryCarHasFourToTenDistinctRimDesignsTheFactoryOneFirst()
    {
        foreach (CarSpec car in CarRoster.Cars)
        {
            Material[] designs = CarLooks.WheelDesigns(car.Shape);
            Assert.InRange(designs.Length, 4, 10);
            Assert.Equal(designs.Length, designs.Select(d => d.mainTexture).Distinct().Count());
            Assert.Same(CarLooks.RimTexture(car.Shape.FactoryWheel, car.Shape.RimColor), designs[0].mainTexture);
            Assert.Same(designs[0].mainTexture, CarLooks.WheelMaterials(car.Shape)[CarMeshFactory.RimSub].mainTexture);
            // Fresh materials each time (the garage may change them), the drawn textures shared.
            Material[] again = CarLooks.WheelDesigns(car.Shape);
            Assert.NotSame(designs[1], again[1]);
            Assert.Same(designs[1].mainTexture, again[1].mainTexture);
        }
    }

    [Theory]
    [InlineData(WheelDesign.FiveSpoke)]
    [InlineData(WheelDesign.Steel)]
    [InlineData(WheelDesign.Hubcap)]
    public void RimDesignsDifferInWhatTheyDraw(WheelDesign design)
    {
        Texture2D mine = CarLooks.RimTexture(design, CarLooks.DesignColor(design));
        foreach (WheelDesign other in Enum.GetValues<WheelDesign>().Where(d => d != design))
        {
            Texture2D theirs = CarLooks.RimTexture(other, CarLooks.DesignColor(design));
            Assert.False(mine.RawPixels.AsSpan().SequenceEqual(theirs.RawPixels), $"{design} and {other} look the same");
        }
    }

    [Fact]
    public void TheWheelsRimFaceMapsOntoTheDesignTexture()
    {
        Mesh wheel = CarMeshFactory.Wheel(0.31f, 0.22f);
        Assert.Equal(2, wheel.subMeshCount);
        int[] rim = wheel.GetTriangles(CarMeshFactory.RimSub);
        Vector2[] uv = wheel.uv;
        Vector3[] v = wheel.vertices;
        float rimRadius = 0.31f * CarMeshFactory.RimPart;
        foreach (int i in rim)
        {
            Assert.InRange(uv[i].X, 0f, 1f);
            Assert.InRange(uv[i].Y, 0f, 1f);
            // The face's centre in the texture's middle, its edge at the texture's sides.
            var expected = new Vector2(0.5f + v[i].Z / (2f * rimRadius), 0.5f + v[i].Y / (2f * rimRadius));
            Assert.True(Vector2.Distance(expected, uv[i]) < 0.01f, $"uv {uv[i]} for {v[i]}");
        }
        // A wheel stays cheap: four per car, more on the grid.
        Assert.True(wheel.triangles.Length / 3 <= 260, $"{wheel.triangles.Length / 3} triangles");
    }

    [Fact]
    public void ThePoliceCarHasALightBarAndIsNoneOfThePricedSpecials()
    {
        CarSpec police = Assert.Single(CarRoster.Cars, c => c.Police);
        Assert.True(police.Shape.LightBar);
        Assert.DoesNotContain(police.Number, Enumerable.Range(12, 7));
        var root = new GameObject("police");
        var (red, blue) = CarLooks.PoliceLamps(root.transform, police.Shape);
        Assert.Equal(("police-r", "police-l"), (red.name, blue.name));
        float roof = CarMeshFactory.RoofTop(police.Shape).height;
        Assert.All(new[] { red, blue }, lamp => Assert.True(lamp.transform.localPosition.Y > roof));
        Assert.True(red.transform.localPosition.X < 0f && blue.transform.localPosition.X > 0f);
        Assert.NotNull(red.GetComponentInChildren<Light>());
        EngineObject.DestroyImmediate(root);
    }

    [Fact]
    public void PopUpLampsFoldFlatIntoTheBonnetWithBlendShapeZero()
    {
        CarSpec wedge = Assert.Single(CarRoster.Cars, c => c.Skinmesh);
        Assert.True(wedge.Shape.PopUpLamps);
        Mesh skinned = CarMeshFactory.SkinnedBody(wedge.Shape);
        Mesh plain = CarMeshFactory.Body(wedge.Shape);
        Assert.Equal(plain.vertexCount, skinned.vertexCount);
        Assert.Equal(plain.subMeshCount, skinned.subMeshCount);
        Assert.Equal(CarMeshFactory.LampsClosed, skinned.GetBlendShape(0).name);
        Vector3[] delta = skinned.GetBlendShape(0).deltaVertices;
        Vector3[] v = skinned.vertices;
        var moved = Enumerable.Range(0, v.Length).Where(i => delta[i] != Vector3.Zero).ToArray();
        Assert.NotEmpty(moved);
        // Only downwards, only the pods at the front, and closed they stand no more than a lid's height proud.
        float front = wedge.Shape.Front.Z;
        Assert.All(moved, i =>
        {
            Assert.Equal(0f, delta[i].X);
            Assert.True(delta[i].Y < 0f);
            Assert.True(v[i].Z > front - wedge.Shape.LampSetBack - 0.4f);
            Vector3 closed = v[i] + delta[i];
            Assert.True(closed.Y < CarMeshFactory.TopAt(wedge.Shape, closed.Z) + 0.03f, $"{closed} stands up");
        });
        // A car without pop-up lamps still gets blend shape 0, moving nothing.
        Assert.All(CarMeshFactory.SkinnedBody(CarShapes.Coupe).GetBlendShape(0).deltaVertices, d => Assert.Equal(Vector3.Zero, d));
    }

    [Fact]
    public void TheNumberPlateHangsOnTheTailBetweenBumperAndLamps()
    {
        foreach (CarSpec car in CarRoster.Cars)
            foreach (CarShape shape in new[] { car.Shape, car.TunedShape }.OfType<CarShape>())
            {
                CarPlate plate = CarPlate.Rear(shape);
                CarShape.Station rear = shape.Rear;
                Assert.Equal(-Vector3.UnitZ, plate.Facing);
                Assert.True(plate.Centre.Z < rear.Z && plate.Centre.Z > rear.Z - 0.1f, car.Name);
                Assert.Equal(0f, plate.Centre.X);
                Assert.True(plate.Centre.Y - plate.Height / 2f > rear.Sill + 0.13f, $"{car.Name}: the plate sinks into the bumper");
                Assert.True(plate.Centre.Y + plate.Height / 2f < rear.Shoulder, $"{car.Name}: the plate stands above the tail");
                Assert.True(plate.Width < rear.HalfWidth * 2f - 0.8f, car.Name);
            }
        Assert.Equal(CarPlate.Rear(CarRoster.Cars[0].Shape), CarRoster.Cars[0].Plate);
    }

    [Fact]
    public void TheRivalsAreRosterCarsInPaintOfTheirOwn()
    {
        CarSpec[] rivals = CarRoster.Opponents;
        Assert.InRange(rivals.Length, 8, 10);
        Assert.Equal(rivals.Length, rivals.Select(r => r.Name).Distinct().Count());
        foreach (CarSpec rival in rivals)
        {
            CarSpec car = CarRoster.Cars[rival.Number];
            Assert.Equal("rival-" + car.Name, rival.Name);
            Assert.Equal((car.Maxs, car.B, car.Str), (rival.Maxs, rival.B, rival.Str));
            Assert.Same(car.Shape.Stations, rival.Shape.Stations);
            Assert.NotEqual(car.Shape.Paint, rival.Shape.Paint);
        }
    }

    private static float Length(CarShape s) => s.Front.Z - s.Rear.Z;
}
