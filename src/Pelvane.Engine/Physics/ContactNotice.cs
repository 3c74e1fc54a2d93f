namespace Pelvane.Engine;

/// <summary>Which trigger or collision notice a pair of colliders gets after a physics step.</summary>
internal enum ContactNotice
{
    /// <summary>The pair touches now and did not the step before: OnTriggerEnter / OnCollisionEnter.</summary>
    Enter,

    /// <summary>The pair touched the step before and still does: OnTriggerStay / OnCollisionStay.</summary>
    Stay,

    /// <summary>The pair touched the step before and no longer does: OnTriggerExit / OnCollisionExit.</summary>
    Exit,
}
