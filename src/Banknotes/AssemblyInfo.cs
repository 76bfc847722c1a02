namespace Banknotes;
