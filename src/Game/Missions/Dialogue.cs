using System.Collections;
using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>One typed chat line: reveals its text a character at a time, then shows the next line
/// and raises <see cref="isEndOfDialogue"/>, which the story controllers watch on the chain's last line.</summary>
public class Dialogue : Behaviour
{
    Text? _textComponent;
    public string[] DialogueStrings = Array.Empty<string>();
    public float SecondsBetweenCharacters = 0.15f;
    public float CharacterRateMultiplier = 0.5f;
    public GameObject? nexttext;
    public GameObject? AudioSrc;
    public Animator? textanim;
    public bool isEndOfDialogue;

    protected override void Start()
    {
        _textComponent = GetComponent<Text>() ?? throw new InvalidOperationException($"'{name}' has no text label to type into.");
        _textComponent.text = "";
        StartCoroutine(DisplayString(DialogueStrings[0]));
    }

    /// <summary>The typewriter. Character due times are measured from the first character, so a line of
    /// n characters ends (n - 1) delays after it began, whatever the frame rate.</summary>
    public IEnumerator DisplayString(string s)
    {
        var label = _textComponent ?? GetComponent<Text>() ?? throw new InvalidOperationException($"'{name}' has no text label to type into.");
        _textComponent = label;
        int n = s.Length;
        int i = 0;
        label.text = "";
        double began = EngineContext.Current.Time.timeAsDouble;
        while (i < n)
        {
            label.text += s[i];
            i++;
            if (i < n)
            {
                double due = began + i * (double)(SecondsBetweenCharacters * CharacterRateMultiplier);
                double wait = due - EngineContext.Current.Time.timeAsDouble;
                if (wait > 0) yield return new WaitForSeconds((float)wait);
            }
        }
        next();
        isEndOfDialogue = true;
    }

    public void next()
    {
        // The last line of a chain may have nothing to show next; it must still report its end.
        nexttext?.SetActive(true);
        if (AudioSrc != null) AudioSrc.SetActive(false);
        if (textanim != null)
        {
            textanim.SetBool("fadetext", true);
            Invoke("textsoff", 3f);
        }
    }

    public void textsoff() => gameObject.SetActive(false);
}
