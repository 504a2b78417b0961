// The services start-up waits for that live in other parts of the game. Start-up finds each in the
// scene; a part that is not there is skipped (or, for a wait, counts as done).

/// <summary>The store: started without waiting; start-up waits (bounded) until it reports itself ready.</summary>
public interface IStoreService
{
    void Init();

    bool IsInitialized { get; }
}
