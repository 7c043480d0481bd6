using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>Chat bubbles behind typed lines: each bubble shows while its line's object is active and fades with
/// the line's text. Sits on the always-active chat panel, since the lines switch themselves on and off.</summary>
public class DialogueBubbles : Behaviour
{
    public GameObject[] lines = Array.Empty<GameObject>();
    public GameObject[] bubbles = Array.Empty<GameObject>();
    Text?[] lineTexts = Array.Empty<Text?>();
    Graphic[][] bubbleGraphics = Array.Empty<Graphic[]>();
    Vector4[][] bubbleColours = Array.Empty<Vector4[]>();

    protected override void Start()
    {
        int n = Math.Min(lines.Length, bubbles.Length);
        lineTexts = new Text?[n];
        bubbleGraphics = new Graphic[n][];
        bubbleColours = new Vector4[n][];
        for (int i = 0; i < n; i++)
        {
            lineTexts[i] = lines[i].GetComponent<Text>();
            bubbleGraphics[i] = bubbles[i].GetComponentsInChildren<Graphic>(true);
            bubbleColours[i] = new Vector4[bubbleGraphics[i].Length];
            for (int k = 0; k < bubbleGraphics[i].Length; k++) bubbleColours[i][k] = bubbleGraphics[i][k].color;
        }
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < lineTexts.Length; i++)
        {
            bool show = lines[i].activeInHierarchy;
            if (bubbles[i].activeSelf != show) bubbles[i].SetActive(show);
            if (!show) continue;
            float alpha = lineTexts[i]?.color.W ?? 1f;
            var graphics = bubbleGraphics[i];
            for (int k = 0; k < graphics.Length; k++)
            {
                var c = bubbleColours[i][k];
                graphics[k].color = new Vector4(c.X, c.Y, c.Z, c.W * alpha);
            }
        }
    }
}
