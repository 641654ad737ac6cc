namespace Lodgora.Game;
