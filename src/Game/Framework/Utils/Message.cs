namespace Corvane.GameFramework;

/// <summary>A message of the message bus: an integer type that picks the listeners, and any data.</summary>
public class Message
{
    public int messageType;
    public object? data;

    public Message() { }

    public Message(int messageType) => this.messageType = messageType;

    public Message(int messageType, object? data)
    {
        this.messageType = messageType;
        this.data = data;
    }
}
