/*
 * Entering contact starts the pedestrian's dodge through CarReactionStart; continued contact only
 * refills the countdown that Pedestrian.Update runs down.
 */
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>A pedestrian's contact sensor: the player car (layer 12) touching it makes the pedestrian dodge.</summary>
public sealed class PedestrianContactTrigger : Component
{

    public Pedestrian? myController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.PlayerCar || myController is null) return;
        // A touching collider may be a turned child part, so the heading comes from its rigidbody
        // when it has one.
        Transform car = other.AttachedRigidbody?.Transform ?? other.Transform;
        myController.CarReactionStart(car.EulerAngles.Y);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Leaves the side and heading picked on entry unchanged.
        if (other.GameObject.Layer == GameLayers.PlayerCar && myController is not null) myController.CarColCount = Pedestrian.ReactionSeconds;
    }
}
