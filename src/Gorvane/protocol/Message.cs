namespace Gorvane.protocol;

/// <summary>Base of every command an authority sends.</summary>
public class Message
{
    /// <summary>0 when the answered request was carried out; otherwise a refusal code.</summary>
    public int errorCode;

    /// <summary>Milliseconds the receiver waits before applying the command.</summary>
    public int timeout;

    public Message()
    {
    }
}

/// <summary>Base of every request body a client sends; a bare one is the empty body.</summary>
public class OutPacketMessage
{
    public OutPacketMessage()
    {
    }
}
