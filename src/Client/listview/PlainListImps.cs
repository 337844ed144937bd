namespace Lumo.UI;

// The six plain strategies behave alike: the base behaviour, with the list set up on the first data.
// The list's arrangement, not the strategy, decides the direction.

/// <summary>A plain list strategy.</summary>
public class TopToBottomImp : ListViewBaseImp
{
    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);
}

/// <summary>A plain list strategy.</summary>
public class BottomToTopImp : ListViewBaseImp
{
    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);
}

/// <summary>A plain list strategy.</summary>
public class LeftToRightImp : ListViewBaseImp
{
    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);
}

/// <summary>A plain list strategy.</summary>
public class RightToLeftImp : ListViewBaseImp
{
    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);
}

/// <summary>A plain list strategy (for chat messages).</summary>
public class ChatMsgImp : ListViewBaseImp
{
    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);
}

/// <summary>A plain list strategy (for items that change their height).</summary>
public class ChangeItemHeightImp : ListViewBaseImp
{
    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetDataAndShow(datas);
}
