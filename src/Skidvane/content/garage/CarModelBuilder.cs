using System.Numerics;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds what the car model holder (<see cref="CarAndUpgrades"/>) shows: each catalogue car's body with its
/// <see cref="CarItem"/> and mounts, the wheel designs on a wheel, and the parts every car shares (spoilers, neons,
/// the licence plate). The garage's stand and the player's car are both made from it.
/// </summary>
public static class CarModelBuilder
{
    /// <summary>The shape a traffic or racing car borrows from the catalogue, fitted to its own outer size.</summary>
    public static BodyShape Borrowed(string carId, Vector3 size) => CarCatalogue.Shipped.Car(carId).Body.ScaledTo(size);

    /// <summary>
    /// The body of catalogue car <paramref name="index"/> under <paramref name="parent"/>, in its own paint material:
    /// the look, its car item (locks and overrides) and the places the shared parts go on it.
    /// </summary>
    public static CarBodyLook BuildCarBody(Transform parent, int index, CarDefinition car, CarPalette palette, Material paint)
    {
        CarBodyLook look = CarLookBuilder.BuildBody(parent, $"Car {index} {car.Id}", car.Body, car.Wheels, car.Id, paint, palette.Materials);
        Transform body = look.Body.Transform;
        var neon = new GameObject("NeonPosition", body);
        neon.Transform.LocalScale = new Vector3(car.Body.Neon[0], 1f, car.Body.Neon[1]);
        look.Body.AddComponent(ItemOf(car, body));
        return look;
    }

    /// <summary>The car item of a definition: its locks, and each override with the objects that carry it.</summary>
    private static CarItem ItemOf(CarDefinition car, Transform body)
    {
        var item = new CarItem
        {
            UnlockTime = car.UnlockTimeDay is not null,
            UnlockTimeDay = car.UnlockTimeDay ?? 0,
            UnlockVideo = car.UnlockAdsNumber is not null,
            UnlockAdsNumber = car.UnlockAdsNumber ?? 0,
        };
        if (car.WheelsOverride is { } wheels)
        {
            item.OverrideWheels = true;
            string[] names = ["FL", "FR", "RL", "RR"];
            item.WheelsOverride = wheels.Hubs().Select((hub, k) =>
            {
                var anchor = new GameObject("WheelAnchor" + names[k], body);
                anchor.Transform.LocalPosition = hub;
                anchor.Transform.LocalScale = new Vector3(wheels.Scale);
                return anchor.Transform;
            }).ToArray();
        }
        if (car.EngineSounds is { } sounds)
        {
            item.OverrideSounds = true;
            item.engineSoundLowOff = Clip(sounds.LowOff, car);
            item.engineSoundLow = Clip(sounds.Low, car);
            item.engineSoundMed = Clip(sounds.Medium, car);
            item.engineSoundHigh = Clip(sounds.High, car);
        }
        if (car.SpeedOverride is { } factor)
        {
            item.OverrideSpeed = true;
            item.SpeedOverride = factor;
        }
        if (car.ColOverride is { } box)
        {
            item.OverrideCol = true;
            var collider = new GameObject("ColOverride", body);
            collider.Transform.LocalPosition = box.CentreVector;
            collider.Transform.LocalScale = box.SizeVector;
            item.ColOverride = collider.Transform;
        }
        if (car.CamYOverride is { } height)
        {
            item.OverrideCamY = true;
            item.CamYOverride = height;
        }
        return item;
    }

    private static AudioClip? Clip(string name, CarDefinition car)
    {
        if (ClipLibrary.Current.TryGet(name, out AudioClip clip)) return clip;
        Log.Error($"Car '{car.Id}' asks for the engine loop '{name}', which the game's sounds lack; its engine keeps the shared loop.");
        return null;
    }

    /// <summary>
    /// Every wheel design of the palette on one wheel, under a mount that sizes and tilts them; the first design
    /// shows until the holder picks one. Returns the designs in palette order.
    /// </summary>
    public static GameObject[] WheelDesigns(Transform wheel, CarPalette palette)
    {
        var mount = new GameObject("Mount", wheel);
        return palette.Wheels.Select((design, i) =>
        {
            GameObject model = CarLookBuilder.BuildWheel(mount.Transform, "Wheel " + design.Name, design, palette.Materials);
            model.SetActive(i == 0);
            return model;
        }).ToArray();
    }

    /// <summary>
    /// Gives a holder the parts every car shares, under the car root: the spoilers (moved to each car's mount), the
    /// neons (placed and sized to each car) and the licence plate; and the palette's paints.
    /// </summary>
    public static void AddSharedParts(CarAndUpgrades holder, CarPalette palette)
    {
        Transform car = holder.Transform;
        var spoilers = new GameObject("Spoilers", car);
        holder.SpoilerObj = palette.Spoilers.Select(design => CarLookBuilder.BuildSpoiler(spoilers.Transform, design, palette.Materials)).ToArray();
        var neons = new GameObject("Neons", car);
        holder.NeonObj = palette.Neons.Select(neon => CarLookBuilder.BuildNeon(neons.Transform, neon)).ToArray();
        foreach (GameObject part in holder.SpoilerObj.Skip(1).Concat(holder.NeonObj.Skip(1))) part.SetActive(false);
        LicencePlate plate = CarLookBuilder.BuildPlate(car, palette.Materials);
        holder.PlateObj = plate.GameObject;
        holder.PlateText = plate;
        holder.CarBodyColor = palette.Paints.Select(p => p.Color).ToArray();
    }

    /// <summary>Fills the holder's per-car arrays for the bodies built, by car index; cars not built stay empty.</summary>
    public static void AddBody(CarAndUpgrades holder, int index, CarBodyLook look, Material paint, int carCount)
    {
        Grow(ref holder.CarBody, carCount)[index] = look.Body;
        Grow(ref holder.BodyMaterial, carCount)[index] = paint;
        Grow(ref holder.FlareStopObj, carCount)[index] = look.BrakeLights;
        Grow(ref holder.PlatePosition, carCount)[index] = look.PlatePosition;
        Grow(ref holder.SpoilerPosition, carCount)[index] = look.SpoilerPosition;
        Grow(ref holder.NeonPosition, carCount)[index] = look.Body.Transform.Find("NeonPosition");
    }

    /// <summary>Hands the holder the wheel designs of its four wheel slots, in the order front left, front right, rear left, rear right.</summary>
    public static void SetWheelSlots(CarAndUpgrades holder, IReadOnlyList<GameObject[]> slots)
    {
        if (slots.Count != 4) throw new ArgumentException($"A car has four wheel slots, not {slots.Count}.", nameof(slots));
        (holder.CarWheel1, holder.CarWheel2, holder.CarWheel3, holder.CarWheel4) = (slots[0], slots[1], slots[2], slots[3]);
    }

    private static T?[] Grow<T>(ref T?[] items, int count) where T : class
    {
        if (items.Length < count) Array.Resize(ref items, count);
        return items;
    }
}
