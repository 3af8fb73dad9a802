namespace Tarnwick;

public enum EGameState
{
    Menu = 0,
    GameWait = 1,
    GamePlay = 2,
    GameOver = 3,
    Pause = 4,
    WhileContinue = 6,
    Settings = 7,
    SkinsShop = 8,
    Tutorial = 12,
    TutorialWait = 13,

    /// <summary>A recorded game is being played back: nothing is saved, stored, shown as an advert or submitted.</summary>
    Replay = 14,
}
