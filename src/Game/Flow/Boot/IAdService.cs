// The services start-up waits for that live in other parts of the game. Start-up finds each in the
// scene; a part that is not there is skipped (or, for a wait, counts as done).

/// <summary>The ad facade: started without waiting.</summary>
public interface IAdService
{
    void Init();
}
