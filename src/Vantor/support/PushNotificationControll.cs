/*
 * Logs push-service traffic from one component that outlives scene changes. Awake keeps the
 * singleton's scene object across loads and destroys a duplicate's, Start attaches both handlers,
 * and OnDestroy detaches them.
 */
using Engine;
using Vantor;

/// <summary>
/// Listens to the push-messaging service and only writes device-log lines about what arrives.
/// A registration token's value is never written.
/// </summary>
public class PushNotificationControll : Singleton<PushNotificationControll>
{
    /// <summary>
    /// The instance Start subscribed to, remembered because SupportPlatform.Push may be replaced
    /// before OnDestroy, which must detach from the same one.
    /// </summary>
    private IPushMessaging? subscribed;

    protected override void Awake()
    {
        if (!ReferenceEquals(SINGLETON, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        subscribed = SupportPlatform.Push;
        subscribed.TokenReceived += OnTokenReceived;
        subscribed.MessageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, PushTokenEvent token) => EngineLog.Info("Received Registration Token: ");

    public void OnMessageReceived(object? sender, PushMessageEvent message) => EngineLog.Info("Received a new message from: " + message.From);

    protected override void OnDestroy()
    {
        // Null when Start never ran, so there are no handlers to remove.
        if (subscribed is not null)
        {
            subscribed.TokenReceived -= OnTokenReceived;
            subscribed.MessageReceived -= OnMessageReceived;
            subscribed = null;
        }
        base.OnDestroy();
    }
}
