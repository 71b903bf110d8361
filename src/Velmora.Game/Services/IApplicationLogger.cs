namespace Velmora.Game.Services;

/// <summary>The game's event log. Level events take the mode number and the global level number.</summary>
public interface IApplicationLogger
{
    void GameStart(int days);
    void LevelStart(int mode_id, int level_id, int car_id);
    void LevelFail(int mode_id, int level_id, int car_id);
    void LevelRestart(int mode_id, int level_id, int car_id);
    void LevelSuccess(int mode_id, int level_id, int car_id);
    void ShowReward(string type, string position);
    void SendOfflineLogs();
    void PushOpen(string type, string message);
}
