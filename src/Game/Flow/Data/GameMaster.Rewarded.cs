using Engine;

// Today's rewarded-video allowance and the timed free-coins video.
public partial class GameMaster
{
    public const string RW_AVAILABLE = "RW_AVAILABLE";
    public const string RW_6H_AVAILABLE = "RW_6H_AVAILABLE";

    // the full day's allowance until the new-day callback says what is left
    int _rwAvailable = 10;
    bool _rw6hAvailable = true;

    /// <summary>Rewarded videos left today; the setter also stores it.</summary>
    public int RWAvailable
    {
        get => _rwAvailable;
        set
        {
            _rwAvailable = value;
            PlayerPrefs.SetInt(RW_AVAILABLE, value);
        }
    }

    /// <summary>On a new day the full allowance; otherwise what was stored (the full allowance when nothing was).</summary>
    public void InitRWAvailable(bool isNewDay)
    {
        RWAvailable = isNewDay ? MaxRWAvailable : PlayerPrefs.GetInt(RW_AVAILABLE, MaxRWAvailable);
    }

    /// <summary>Takes one video from today's allowance (callers test <see cref="RWAvailable"/> first).</summary>
    public int ReduceRWAmount()
    {
        RWAvailable = _rwAvailable - 1;
        return _rwAvailable;
    }

    public bool RW6hAvailable => _rw6hAvailable;

    /// <summary>
    /// When the countdown has come to its end the gift is available, and stays so, saved, until it is
    /// claimed (a restart after that rewrites the countdown but must not take the shown gift back);
    /// otherwise as stored (available by default).
    /// </summary>
    public void InitRW6hAvailable(bool isNew6h)
    {
        if (isNew6h && PlayerPrefs.GetInt(RW_6H_AVAILABLE, 1) != 1)
        {
            PlayerPrefs.SetInt(RW_6H_AVAILABLE, 1);
            PlayerPrefs.Save();
        }
        _rw6hAvailable = isNew6h || PlayerPrefs.GetInt(RW_6H_AVAILABLE, 1) == 1;
    }

    public void ResetRW6hAvailable() => _rw6hAvailable = true;

    public void ClaimRW6h()
    {
        _rw6hAvailable = false;
        PlayerPrefs.SetInt(RW_6H_AVAILABLE, 0);
    }
}
