namespace FieldTrip.Tour.Tests.Research.Support;

/// <summary>What the stand-in does with one request.</summary>
public enum RedcapFault
{
    None,

    /// <summary>Closes the connection before doing anything.</summary>
    Drop,

    /// <summary>Answers 500 without doing anything.</summary>
    Error500,

    /// <summary>Holds the request past any client time-out, then closes it, never doing anything.</summary>
    Hang,

    /// <summary>Imports, then answers a body without digits.</summary>
    NoDigits,

    /// <summary>Waits <see cref="LoopbackRedcap.DelayTime"/>, then answers normally.</summary>
    Delay,
}
