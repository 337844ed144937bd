namespace Packing;

/// <summary>
/// One step of packing: reads part of the content folder and writes its share of "AllRes". Stages run
/// in order, so a later stage (a listing of every file with its digest) sees what earlier ones wrote.
/// </summary>
public interface IPackStage
{
    /// <summary>Packs this stage's content.</summary>
    void Run(PackContext context);
}
