namespace Tileburst.Game;

/// <summary>Reading a save file cost more memory than any real save needs.</summary>
internal sealed class AllocationBudgetExceededException : IOException
{
    public AllocationBudgetExceededException()
        : base("Reading the save file needed more memory than a save file may.")
    {
    }
}
