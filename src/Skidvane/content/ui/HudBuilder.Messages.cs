/*
 * Builds two overlays, each on a canvas of its own under the HUD root: the instruction box with
 * its two sounds, and a full white box for the flash. Each method returns what its caller needs to
 * drive the overlay later, the canvas object for the first and the fade group for the second. The
 * flash sorts at 80 and the instructions at 20, so a flash covers the text.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The instruction box and the white flash.</summary>
public static partial class HudBuilder
{
    /// <summary>
    /// Also registers the instruction component with the manager. Without a clip library both audio
    /// sources are still created, only with no clip.
    /// </summary>
    private static GameObject BuildInstructionCanvas(GameObject root, UIManager manager, ClipLibrary? clips)
    {
        Canvas canvas = UiFactory.Canvas("InstructionCanvas", sortingOrder: 20, parent: root.Transform);
        InstructionUI instruction = canvas.GameObject.AddComponent<InstructionUI>();
        Image box = UiFactory.Panel(canvas, "InstructionBox");
        box.RaycastTarget = false;
        box.RectTransform!.Place(TopCentre, new Vector2(0f, -244f), new Vector2(1000f, 120f));
        instruction.InstructionText = UiFactory.Label(box, "InstructionText", "", GameTheme.ButtonTextSize, FontFace.Regular, TextAlignment.MiddleLeft, padded: true);
        // The typing sound loops, so it runs on until it is stopped; the notification plays once.
        instruction.audioType = Source(canvas.GameObject, clips, GameSounds.Typing, loop: true);
        instruction.audioNotif = Source(canvas.GameObject, clips, GameSounds.Notify);
        manager.MyInstruction = instruction;
        return canvas.GameObject;
    }

    private static CanvasGroup BuildFlash(GameObject root)
    {
        Canvas canvas = UiFactory.Canvas("FlashCanvas", sortingOrder: 80, parent: root.Transform);
        Image white = UiFactory.Box(canvas, "FlashEffect", Rgba.White);
        white.RaycastTarget = false;
        CanvasGroup flash = white.GameObject.AddComponent<CanvasGroup>();
        // Invisible from the start, and shown by raising the group's alpha. Touches pass through
        // at any alpha.
        flash.Alpha = 0f;
        flash.BlocksRaycasts = false;
        return flash;
    }
}
