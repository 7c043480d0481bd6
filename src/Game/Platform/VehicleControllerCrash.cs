using NineCalls.Engine;

namespace NineCalls.Game.Platform;

public sealed partial class VehicleController
{
    public const int CrashCost = 50;

    /// <summary>Striking the city ("Enviroment": walls, poles, hydrants) is logged, shown by the "CashDeducted" animation
    /// when the scene has one, and costs 50 cash — which may run below zero.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Enviroment")) return;
        Debug.Log("crashed");
        var shown = GameObject.Find("CashDeducted");
        shown?.GetComponent<Animator>()?.Play("cashDeducted", 0, 0f);
        PlayerPrefs.SetInt("Cash", PlayerPrefs.GetInt("Cash") - CrashCost);
        if (crashAudio != null && crashAudio.clip != null) crashAudio.PlayOneShot(crashAudio.clip);
    }
}
