namespace Vantor;

/// <summary>A registration token of the push service. Its value is a secret of the device: never write it.</summary>
public sealed class PushTokenEvent(string token)
{
    public string Token { get; } = token;

    public override string ToString() => nameof(PushTokenEvent);
}

/// <summary>A message delivered by the push service.</summary>
public sealed record PushMessageEvent(string From);

/// <summary>The platform's push-messaging service: a token event and a message event.</summary>
public interface IPushMessaging
{
    event Action<object?, PushTokenEvent>? TokenReceived;
    event Action<object?, PushMessageEvent>? MessageReceived;
}

/// <summary>The desktop receives no push messages: neither event ever fires.</summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public event Action<object?, PushTokenEvent>? TokenReceived { add { } remove { } }
    public event Action<object?, PushMessageEvent>? MessageReceived { add { } remove { } }
}
