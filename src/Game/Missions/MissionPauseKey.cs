using NineCalls.Engine;

namespace NineCalls.Game.Missions;

/// <summary>Escape (or P) pauses and resumes the episode on its own object, as the pause buttons do.</summary>
public sealed class MissionPauseKey : Behaviour
{
    MissionFrame? frame;

    protected override void Start() => frame = GetComponent<MissionFrame>();

    protected override void Update()
    {
        if (frame == null || !(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P))) return;
        if (frame.pausePanel.activeSelf) frame.Pause(false);
        else if (!frame.gameOver && !frame.missionComplete) frame.Pause(true);
    }
}
