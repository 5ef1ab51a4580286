using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Kit.Core;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Game;

/// <summary>
/// The game's process-wide state in one list, the kit's with it. Every game type that keeps static state
/// (screen state, controller instances, remote settings) is put back here; <see cref="GameApp.Start"/> and
/// test set-up call it, so two games in one process never see each other.
/// </summary>
public static class GameProcessState
{
    public static void Reset()
    {
        KitProcessState.Reset();
        Cubrio_MainState.ResetForNewProcess();
        Cubrio_MainObjControl.ResetForNewProcess();
        Cubrio_MainCanvasUI.ResetForNewProcess();
        Cubrio_PattemTableObj.ResetForNewProcess();
        Cubrio_Loading.ResetForNewProcess();
        Cubrio_SG.ResetForNewProcess();
        MainAudio.ResetForNewProcess();
        ToastMessage.ResetForNewProcess();
        FireBaseController2.ResetForNewProcess();
        CrossPromotion.ResetForNewProcess();
        Cubrio_MoreAppController.ResetForNewProcess();
        PictureDownload.ResetForNewProcess();
        Cubrio_Settings.Store = new PreferenceStore();
        Cubrio_Settings.Record = GameRecordKeys.Normal;
        Cubrio_Settings.Log = Logger.Null;
    }
}
