namespace Contrail.Fracture;

/// <summary>An item that a <see cref="BinSort"/> places by its bin number.</summary>
public interface IBinSortable
{
    int bin { get; set; }
}
