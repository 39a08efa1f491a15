namespace FieldTrip.Redcap.Forms;

/// <summary>The kinds of fault the form route can inject into a post.</summary>
public enum FormFaultKind
{
    /// <summary>No fault: the post is checked and stored.</summary>
    None,

    /// <summary>Wait <see cref="FormFaults.DelayMs"/>, then go on (with the fault rolled for the post).</summary>
    Delay,

    /// <summary>Abort the connection without an answer; nothing is stored.</summary>
    Drop,

    /// <summary>Hold the post for <see cref="FormFaults.HangMs"/> (past a client's time-out), then
    /// abort the connection; nothing is stored.</summary>
    Hang,

    /// <summary>Answer HTTP 500 with an HTML error page; nothing is stored.</summary>
    ServerError,

    /// <summary>Answer HTTP 302 to <c>/sign-in</c>, as a form that asks respondents to sign in
    /// does; nothing is stored. The sign-in page itself answers 200, so a client that follows
    /// redirects would take it for a delivery.</summary>
    SignInRedirect,

    /// <summary>Store the response, then abort the connection: the post arrived but its answer
    /// was lost, so the client sends it again and the server must know it already has it.</summary>
    DropAfterStore,
}
