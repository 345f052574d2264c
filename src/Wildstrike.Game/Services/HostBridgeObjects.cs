using Wildstrike.Engine;
using Wildstrike.Engine.Host;

namespace Wildstrike.Game.Services;

/// <summary>What a scene that talks to the host carries: the sender, and the receiver on the object the host addresses.</summary>
public static class HostBridgeObjects
{
    /// <summary>Adds both objects to the scene being built; the receiver keeps itself alive across loads.</summary>
    public static (SendMsgAndroidUtil send, ReciveAndroidMsgUtil receive) Build()
    {
        var send = new SceneObject("SendMsgAndroid").AddComponent<SendMsgAndroidUtil>();
        var receive = new SceneObject(HostBridge.ReceiverObjectName).AddComponent<ReciveAndroidMsgUtil>();
        return (send, receive);
    }
}
