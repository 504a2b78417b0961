namespace Morvela3D;

/// <summary>Why a level was lost.</summary>
public enum FailReason
{
    OutOfSlot,
    OutOfTime,
}
