using System.Collections;
using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The splash screen: once asked, waits 3 s and loads the scene after its own in the build order.</summary>
public class SplashScene : Behaviour
{
    public const float Delay = 3f;

    public void LoadScene() => StartCoroutine(LoadNext());

    IEnumerator LoadNext()
    {
        yield return new WaitForSeconds(Delay);
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
    }
}
