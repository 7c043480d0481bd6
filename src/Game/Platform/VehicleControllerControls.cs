/*
 * Lays out the driving buttons and the speed read-out under one root, and writes each button into
 * the VehicleController field that ReadInput polls, so no click handlers are attached. MakeButton
 * builds a button from a background image plus an optional icon and caption. Speedometer then runs
 * by itself, reading kmh from the controller each frame. The controller must exist before Build is
 * called, and a second call would point its fields at the new buttons.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Platform;

/// <summary>The car's on-screen controls: hold-to-steer arrows at the bottom left, brake and gas pedals at the bottom right,
/// a hand-brake button beside them, a flip button and a speed read-out. Built under the scene's canvas and bound to the controller.</summary>
public static class VehicleControllerControls
{
    static readonly Vector4 ButtonColor = new(0.08f, 0.09f, 0.12f, 0.55f);
    static readonly Vector4 GasColor = new(0.10f, 0.45f, 0.18f, 0.70f);
    static readonly Vector4 BrakeColor = new(0.55f, 0.12f, 0.10f, 0.70f);

    /// <summary>Adds the controls under <paramref name="canvas"/> and sets the controller's button fields.</summary>
    public static GameObject Build(Transform canvas, VehicleController controller)
    {
        var root = new GameObject("CarControls");
        root.transform.SetParent(canvas, false);
        // The root fills its parent, so the anchors (0, 0) and (1, 0) below mean the canvas's
        // bottom corners.
        root.AddComponent<RectTransform>().Stretch();

        var disc = TextureFactory.Disc();
        var pedal = TextureFactory.RoundedRect();
        controller.LeftButton = MakeButton(root.transform, "LeftButton", disc, ButtonColor, new Vector2(0, 0), new Vector2(36, 36), new Vector2(140, 140),
            TextureFactory.ArrowSprite(TextureFactory.Arrow.Left), null);
        // Same anchor and size as the left arrow but 160 units along, which leaves a gap of 20
        // between the two 140-unit discs.
        controller.RightButton = MakeButton(root.transform, "RightButton", disc, ButtonColor, new Vector2(0, 0), new Vector2(196, 36), new Vector2(140, 140),
            TextureFactory.ArrowSprite(TextureFactory.Arrow.Right), null);
        controller.ThrottleButton = MakeButton(root.transform, "ThrottleButton", pedal, GasColor, new Vector2(1, 0), new Vector2(-36, 36), new Vector2(118, 178),
            TextureFactory.ArrowSprite(TextureFactory.Arrow.Up), "GAS");
        // Offsets from the right-hand anchor are negative to go inward; the brake sits 136 units
        // left of the gas pedal, 18 more than their shared width of 118.
        controller.BrakeButton = MakeButton(root.transform, "BrakeButton", pedal, BrakeColor, new Vector2(1, 0), new Vector2(-172, 36), new Vector2(118, 140),
            TextureFactory.ArrowSprite(TextureFactory.Arrow.Down), "BRAKE");
        controller.HandbrakeButton = MakeButton(root.transform, "HandbrakeButton", disc, ButtonColor, new Vector2(1, 0), new Vector2(-308, 36), new Vector2(104, 104),
            null, "HAND\nBRAKE");
        controller.ResetButton = MakeButton(root.transform, "ResetButton", pedal, ButtonColor, new Vector2(0, 0), new Vector2(36, 196), new Vector2(118, 52),
            null, "FLIP");

        var speed = new GameObject("Speedometer");
        speed.transform.SetParent(root.transform, false);
        speed.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(220, 64));
        var text = speed.AddComponent<Text>();
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Vector4(1, 1, 1, 0.95f);
        text.fontStyle = FontStyle.Bold;
        var meter = speed.AddComponent<Speedometer>();
        meter.controller = controller;
        meter.label = text;
        return root;
    }

    static Button MakeButton(Transform parent, string name, Sprite shape, Vector4 color, Vector2 anchor, Vector2 position, Vector2 size, Sprite? icon, string? caption)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = go.AddComponent<Image>();
        image.sprite = shape;
        image.color = color;
        var button = go.AddComponent<Button>();
        // Values above 1 work as multipliers over the image colour, so a press brightens the
        // button: the gas pedal's 0.45 green becomes 0.72.
        button.pressedColor = new Vector4(1.6f, 1.6f, 1.6f, 1.3f);
        button.highlightedColor = new Vector4(1.15f, 1.15f, 1.15f, 1.1f);
        if (icon != null)
        {
            var arrow = new GameObject("Icon");
            arrow.transform.SetParent(go.transform, false);
            // The shorter side sets the icon size, so gas (118 by 178) and brake (118 by 140) both
            // get an arrow of about 73 units.
            float s = MathF.Min(size.X, size.Y) * 0.62f;
            arrow.AddComponent<RectTransform>().Place(new Vector2(0.5f, caption == null ? 0.5f : 0.6f), Vector2.Zero, new Vector2(s, s));
            var img = arrow.AddComponent<Image>();
            img.sprite = icon;
            img.color = new Vector4(1, 1, 1, 0.95f);
            // Keeps the icon from taking the press meant for the button beneath it.
            img.raycastTarget = false;
        }
        if (caption != null)
        {
            var label = new GameObject("Label");
            label.transform.SetParent(go.transform, false);
            var rt = label.AddComponent<RectTransform>();
            // With an icon the caption gets a strip 30 units high at the bottom; alone it has the
            // whole button.
            if (icon != null) rt.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(size.X, 30));
            else rt.Stretch();
            var text = label.AddComponent<Text>();
            text.text = caption;
            text.fontSize = icon != null ? 22 : 20;
            text.alignment = icon != null ? TextAnchor.LowerCenter : TextAnchor.MiddleCenter;
            text.fontStyle = FontStyle.Bold;
            text.color = Vector4.One;
        }
        return button;
    }
}

/// <summary>Shows the car's speed in km/h; the strings are made once, so the read-out allocates nothing while driving.</summary>
public sealed class Speedometer : Behaviour
{
    public VehicleController? controller;
    public Text? label;
    /// <summary>
    /// The index equals the speed: 301 entries cover 0 to 300.
    /// </summary>
    static readonly string[] readings = Enumerable.Range(0, 301).Select(k => $"{k} km/h").ToArray();
    /// <summary>
    /// No reading has index -1, so the first update with both references set writes the label.
    /// </summary>
    int shown = -1;

    protected override void Update()
    {
        if (controller == null || label == null) return;
        // 22 m/s is 79.2 km/h and reads 79; the clamp keeps anything above 300 on the last entry.
        int k = Math.Clamp((int)MathF.Round(controller.kmh), 0, readings.Length - 1);
        if (k == shown) return;
        shown = k;
        label.text = readings[k];
    }
}
