namespace Vantor.Zolt;

public partial class GameController
{
    // The bots see the authority as the rules' own interface; the board reads it as its own.
    ServerInterface? IGameController.SERVER => SERVER as ServerInterface;
}
