namespace Banknotes.Engine;
