/*
 * Adds nothing to IManager; the core finds its UI manager by this type.
 */
namespace Tarn.Common.Interfaces;

public interface IUIManager : IManager
{
}
