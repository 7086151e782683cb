namespace ReamRunner.Engine;

/// <summary>
/// An error a subscriber raises to whoever executed the command or sent the value. Any other
/// exception in a subscriber is logged and the sender goes on; this one leaves the sender's call.
/// </summary>
public class RaisedToSenderException(string message) : Exception(message);
