namespace Dicemarch.Game.online;

/// <summary>The connection-lost dialog (<c>ConnectionLostController</c>), kept as <c>GameManager.connectionLost</c>.</summary>
public interface IConnectionLostDialog
{
    /// <summary>Shows the dialog; its only way out is quitting.</summary>
    void showDialog();

    /// <summary>Destroys the dialog's object at once.</summary>
    void destroy();
}
