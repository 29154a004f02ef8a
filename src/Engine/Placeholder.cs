namespace MergeDefense.Engine;
