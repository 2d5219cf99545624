/*
 * Flattens each canvas's object tree into one list of nodes whose order serves two readers:
 * painting walks it forwards, hit testing walks it backwards. Collect only appends, so the caller
 * clears the list and passes the canvases bottom to top. Rectangle, matrix, group and clip travel
 * down the recursion as values, so what one object changes reaches its descendants but not its
 * siblings.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>One visible UI object as laid out this frame, in draw order.</summary>
internal readonly record struct UiNode(
    GameObject GameObject, Canvas Canvas, Rect Rect, Matrix3x2 ToWindow, float Alpha, bool Interactable, bool BlocksRaycasts, Rect? Clip);

/// <summary>Lays out a canvas's active objects depth-first, parents before children and earlier siblings first.</summary>
internal static class UiTree
{
    private readonly record struct Group(float Alpha, bool Interactable, bool BlocksRaycasts);

    public static void Collect(Canvas canvas, List<UiNode> output)
    {
        Matrix3x2 canvasToWindow = canvas.CanvasToWindow;
        // The root takes its rectangle and matrix from the canvas itself; isRoot keeps its own
        // RectTransform from being applied on top.
        Visit(canvas.GameObject, canvas, canvas.LocalRect, canvas.LocalToCanvas, canvasToWindow, new Group(1f, true, true), null, output, isRoot: true);
    }

    private static void Visit(GameObject go, Canvas canvas, Rect parentRect, Matrix3x2 parentToCanvas, Matrix3x2 canvasToWindow,
        Group group, Rect? clip, List<UiNode> output, bool isRoot)
    {
        // Returning here drops the whole subtree, since children are visited only from their
        // parent.
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Rect rect = parentRect;
        Matrix3x2 toCanvas = parentToCanvas;
        if (!isRoot && go.GetComponent<RectTransform>() is { } rt)
        {
            (rect, Matrix3x2 toParent) = rt.LayoutIn(parentRect);
            // Row-vector order: the left matrix applies first, so points go from object to parent,
            // then to canvas.
            toCanvas = toParent * parentToCanvas;
        }
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } cg)
        {
            // Alphas multiply and flags must hold at each level: 0.5 inside 0.5 gives 0.25, while
            // a group that ignores its parents stays at 0.5.
            group = cg.IgnoreParentGroups
                ? new Group(cg.Alpha, cg.Interactable, cg.BlocksRaycasts)
                : new Group(group.Alpha * cg.Alpha, group.Interactable && cg.Interactable, group.BlocksRaycasts && cg.BlocksRaycasts);
        }
        Matrix3x2 toWindow = toCanvas * canvasToWindow;
        if (go.GetComponent<RectMask>() is { Enabled: true })
        {
            // Clips are kept in window space so that masks at different depths can be intersected.
            // The mask's own node is clipped too.
            Rect bounds = rect.Transform(toWindow);
            clip = clip is { } outer ? outer.Intersect(bounds) : bounds;
        }
        output.Add(new UiNode(go, canvas, rect, toWindow, group.Alpha, group.Interactable, group.BlocksRaycasts, clip));
        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, canvas, rect, toCanvas, canvasToWindow, group, clip, output, isRoot: false);
    }

    /// <summary>The topmost object under a window point whose graphic catches touches, searching the nodes from the top.</summary>
    public static GameObject? Raycast(List<UiNode> nodes, Vector2 windowPoint)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            UiNode node = nodes[i];
            if (!node.BlocksRaycasts || (node.Clip is { } clip && !clip.Contains(windowPoint))) continue;
            if (!CatchesTouches(node.GameObject)) continue;
            // A matrix without an inverse, such as one scaled to zero, leaves nothing to hit.
            // Otherwise the point is brought into the object's own space, where its rectangle
            // applies even when rotated.
            if (!Matrix3x2.Invert(node.ToWindow, out Matrix3x2 inverse)) continue;
            if (node.Rect.Contains(Vector2.Transform(windowPoint, inverse))) return node.GameObject;
        }
        return null;
    }

    private static bool CatchesTouches(GameObject go)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true }) return true;
        return false;
    }
}
