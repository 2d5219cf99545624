using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The street props (lamp posts, bins, cones, benches) stay put until something hits them, then fly loose with their kind's mass.</summary>
public static class LoosePropInstaller
{
    /// <summary>Gives each prop under <paramref name="props"/> its knock-loose behaviour; the props were built in the layout's order.</summary>
    public static void Install(Transform props, CityPlan layout)
    {
        int count = Math.Min(props.ChildCount, layout.Props.Count);
        for (int i = 0; i < count; i++)
            props.GetChild(i).GameObject.AddComponent(new AddRigidbody { Masse = layout.Config.Props.MassOf(layout.Props[i].Kind) });
    }
}
